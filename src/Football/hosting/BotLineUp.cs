using Football.Match;
using Football.Platform;

namespace Football.Hosting;

/// <summary>One bot of the command line: its side and whether it plays as a person at the keys.</summary>
public readonly record struct BotEntry(PlaySide Side, bool Keyboard)
{
    /// <summary>
    /// "" (the home side), "keyboard" (the home side, at the keys), or a side with an optional style after a colon:
    /// "home", "away", "away:keyboard".
    /// </summary>
    public static bool TryParse(string text, out BotEntry entry)
    {
        entry = new BotEntry(PlaySide.Home, false);
        var t = (text ?? "").Trim().ToLowerInvariant();
        if (t.Length == 0 || t == "home") return true;
        if (t == BotKinds.Keyboard) { entry = new BotEntry(PlaySide.Home, true); return true; }
        var parts = t.Split(':');
        if (parts.Length > 2) return false;
        PlaySide side;
        if (parts[0] == "home") side = PlaySide.Home;
        else if (parts[0] == "away") side = PlaySide.Away;
        else return false;
        if (parts.Length == 1) { entry = new BotEntry(side, false); return true; }
        if (parts[1] != BotKinds.Keyboard) return false;
        entry = new BotEntry(side, true);
        return true;
    }

    public override string ToString() => (Side == PlaySide.Away ? "away" : "home") + (Keyboard ? ":" + BotKinds.Keyboard : "");
}

/// <summary>
/// The bots of a run, each at a seat of its own. One bot for the home side plays alone, as a person alone does (the
/// whole keyboard and the first pad); more bots, or one for the away side, play a local match: bots at the keys take
/// the keyboard's halves first, the others the pads.
/// </summary>
public sealed class BotLineUp
{
    public const string SyntaxHelp = "--bot takes home, away, keyboard, home:keyboard or away:keyboard";

    public readonly List<BotEntry> Specs = new();

    public BotLineUp(IEnumerable<BotEntry> entries) { Specs.AddRange(entries); }

    public static bool TryParse(IEnumerable<string> values, out BotLineUp lineUp)
    {
        lineUp = null;
        var entries = new List<BotEntry>();
        foreach (var v in values)
        {
            if (!BotEntry.TryParse(v, out var s)) return false;
            entries.Add(s);
        }
        if (entries.Count == 0) entries.Add(new BotEntry(PlaySide.Home, false));
        if (entries.Count > LocalPlay.MaxPeople) return false;
        lineUp = new BotLineUp(entries);
        return true;
    }

    /// <summary>The bots play a local match: more than one, or one for the away side.</summary>
    public bool Shared => Specs.Count > 1 || Specs.Count == 1 && Specs[0].Side == PlaySide.Away;

    /// <summary>Each bot's seat, in the order of <see cref="Specs"/>.</summary>
    public List<InputSeat> Seats()
    {
        var seats = new List<InputSeat>(Specs.Count);
        if (!Shared) { foreach (var _ in Specs) seats.Add(InputSeat.Solo); return seats; }
        var halves = new Queue<InputSeat>(new[] { InputSeat.KeyboardLeft, InputSeat.KeyboardRight });
        var pads = new Queue<InputSeat>();
        for (int i = 0; i < InputState.MaxPads; i++) pads.Enqueue(InputSeat.PadNumber(i));
        foreach (var s in Specs)
        {
            var first = s.Keyboard ? halves : pads;
            var other = s.Keyboard ? pads : halves;
            seats.Add(first.Count > 0 ? first.Dequeue() : other.Dequeue());
        }
        return seats;
    }

    /// <summary>Seats the bots' people for the next match (nothing alone: the match's one person is the bot).</summary>
    public void SeatPeople(Engine engine)
    {
        var play = engine.State<LocalPlay>();
        if (!Shared) { play.Clear(); return; }
        var seats = Seats();
        var entries = new List<LocalEntry>(Specs.Count);
        for (int i = 0; i < Specs.Count; i++) entries.Add(new LocalEntry(seats[i], Specs[i].Side));
        play.Set(entries);
    }

    /// <summary>A driver for each bot; the seed varies per bot so two bots of one side do not move as one.</summary>
    public List<BotDriver> Drivers(int seed)
    {
        var seats = Seats();
        var list = new List<BotDriver>(Specs.Count);
        for (int i = 0; i < Specs.Count; i++)
        {
            var s = Specs[i];
            list.Add(Shared ? new BotDriver(seed + 1000 * i, s.Keyboard, seats[i], s.Side == PlaySide.Away) : new BotDriver(seed, s.Keyboard));
        }
        return list;
    }

    public override string ToString() => string.Join(" ", Specs.Select(s => "--bot " + s));
}
