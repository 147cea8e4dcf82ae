using Football.Platform;

namespace Football.Match;

/// <summary>Where a person at a shared machine plays: for the home side, the away side, or not at all.</summary>
public enum PlaySide { None, Home, Away }

/// <summary>One person at the machine: his seat, his side and his colour (an index of <see cref="LocalPlay.Colours"/>;
/// none: his place in the match's line-up).</summary>
public readonly record struct LocalEntry(InputSeat Seat, PlaySide Side, int Colour = -1);

/// <summary>
/// The people at this machine for the next match, set on the "Local match" screen or by the command line's bots.
/// Empty: one person alone with the whole keyboard and the first pad, for the home side (a friendly, training,
/// online).
/// </summary>
public sealed class LocalPlay
{
    /// <summary>The most people one match takes: two halves of the keyboard and four pads make six seats.</summary>
    public const int MaxPeople = 6;

    /// <summary>Each person's colour, by his place in the line-up: his ring, badge and pointer.</summary>
    public static readonly Color[] Colours =
    {
        new(1f, 0.85f, 0.1f), new(0.25f, 0.8f, 1f), new(1f, 0.35f, 0.8f), new(0.5f, 1f, 0.3f), new(1f, 0.55f, 0.15f), new(0.75f, 0.6f, 1f),
    };

    public static LocalPlay Current => Engine.Current.State<LocalPlay>();

    readonly List<LocalEntry> entries = new(MaxPeople);
    public IReadOnlyList<LocalEntry> Entries => entries;

    /// <summary>Someone plays on a shared machine: the match has a person for each entry on a side.</summary>
    public bool Shared
    {
        get { foreach (var e in entries) if (e.Side != PlaySide.None) return true; return false; }
    }

    public int Count(PlaySide side) { int n = 0; foreach (var e in entries) if (e.Side == side) n++; return n; }

    /// <summary>Both sides have people: a match between them.</summary>
    public bool Versus => Count(PlaySide.Home) > 0 && Count(PlaySide.Away) > 0;

    public void Set(IEnumerable<LocalEntry> people)
    {
        entries.Clear();
        foreach (var e in people) if (e.Side != PlaySide.None && entries.Count < MaxPeople) entries.Add(e);
    }

    public void Clear() => entries.Clear();
}
