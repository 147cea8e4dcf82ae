using Football.Content;
using Football.Match;
using Football.Platform;

namespace Football.Menus;

/// <summary>
/// The "Local match" screen: each person presses a key of his own device to join (either half of the keyboard, or a
/// pad), then steps his token left to the home side, right to the away side, or back to the middle to sit out; his
/// shoot key in the middle leaves. Enter or a pad's Start plays once someone is on a side, Esc goes back. The screen
/// has no buttons to focus, so the menus' own keys never move anything under a person's token.
/// </summary>
public sealed class LocalMatchScreen : Component
{
    public const string Title = "LOCAL MATCH";
    public const string JoinHint = "Press a key of yours to join: F (keyboard left), K (keyboard right), A on a pad";
    public const string SideHint = "Left: home   Right: away   Middle: not playing";
    public const string StartHint = "Enter or Start: play   Esc: back";
    public const string NobodyYet = "Nobody is on a side yet";

    /// <summary>A token's place: home on the left, not playing in the middle, away on the right.</summary>
    public sealed class Token
    {
        public InputSeat Seat;
        public PlaySide Side;
        public int Colour;
        public GameObject View;
        public UiPanel Panel;
        public UiText[] Texts = Array.Empty<UiText>();
        /// <summary>Which way the pad's stick was last pushed past the step (0: back near the middle).</summary>
        public int StickPushed;
    }

    /// <summary>A pad's stick steps the token once it is pushed this far sideways, and again only after it came back
    /// inside <see cref="StickBack"/>: held over, it steps once, as a d-pad press does.</summary>
    public const float StickStep = 0.6f, StickBack = 0.3f;

    /// <summary>Each seat's token, in the order of <see cref="InputSeat.Shared"/>; its view shows once he joins.</summary>
    public readonly List<Token> Tokens = new();
    public UiText StatusText;
    /// <summary>Column centres of the home, middle and away columns, in authoring pixels from the box's centre.</summary>
    public float[] ColumnX = { -200f, 0f, 200f };
    public float FirstRowY = 70f, RowStep = -44f;
    public Action Closed, Started;
    /// <summary>Where the line-up goes instead of the friendly's team choice (the cup seats its people this way).</summary>
    public Action<IReadOnlyList<LocalEntry>> Plays;

    readonly List<LocalEntry> lineUp = new(LocalPlay.MaxPeople);

    /// <summary>Tokens of people who joined, in the order they joined.</summary>
    readonly List<Token> joined = new(LocalPlay.MaxPeople);
    public IReadOnlyList<Token> Joined => joined;

    public void Open()
    {
        GameObject.SetActive(true);
        foreach (var t in Tokens) { t.Side = PlaySide.None; t.View?.SetActive(false); }
        joined.Clear();
        Refresh();
    }

    public Token TokenOf(InputSeat seat)
    {
        foreach (var t in Tokens) if (t.Seat == seat) return t;
        return null;
    }

    protected internal override void FrameStep()
    {
        var input = Engine.Current.Input;
        var map = GameControls.Current.Map;
        foreach (var t in Tokens)
        {
            bool isIn = joined.Contains(t);
            if (!isIn)
            {
                if (t.Seat.PressedAny(input, map)) Join(t);
                continue;
            }
            int step = t.Seat.SideStep(input);
            if (step == 0) step = StickStepOf(t, input);
            if (step != 0) Move(t, step);
            else if (t.Side == PlaySide.None && t.Seat.Pressed(input, map, ControlAction.Shoot)) Leave(t);
        }
        if (input.GetKeyDown(Key.Escape)) { input.Consume(Key.Escape); Back(); return; }
        bool start = input.GetKeyDown(Key.Enter);
        for (int p = 0; p < InputState.MaxPads && !start; p++) start = input.GetPadKeyDown(p, Key.GamepadStart);
        if (start) Play();
    }

    static int StickStepOf(Token t, InputState input)
    {
        if (t.Seat.Device != InputDevice.Pad) return 0;
        float x = input.PadStick(t.Seat.Pad).X;
        int pushed = x >= StickStep ? 1 : x <= -StickStep ? -1 : MathF.Abs(x) < StickBack ? 0 : t.StickPushed;
        int step = pushed != 0 && pushed != t.StickPushed ? pushed : 0;
        t.StickPushed = pushed;
        return step;
    }

    void Join(Token t)
    {
        t.Colour = FreeColour();
        t.Side = PlaySide.None;
        t.StickPushed = 0;
        joined.Add(t);
        Refresh();
    }

    int FreeColour()
    {
        for (int c = 0; c < LocalPlay.Colours.Length; c++)
        {
            bool used = false;
            foreach (var j in joined) if (j.Colour == c) used = true;
            if (!used) return c;
        }
        return 0;
    }

    void Move(Token t, int step)
    {
        int at = Math.Clamp(Column(t.Side) + step, 0, 2);
        t.Side = at == 0 ? PlaySide.Home : at == 2 ? PlaySide.Away : PlaySide.None;
        Refresh();
    }

    void Leave(Token t)
    {
        joined.Remove(t);
        t.Side = PlaySide.None;
        Refresh();
    }

    static int Column(PlaySide s) => s == PlaySide.Home ? 0 : s == PlaySide.Away ? 2 : 1;

    /// <summary>
    /// The people on a side, with their seats and colours, for the match. The computer plays the away side only:
    /// people all on the away side play together for the home side.
    /// </summary>
    public IReadOnlyList<LocalEntry> LineUp()
    {
        lineUp.Clear();
        bool anyHome = false;
        foreach (var t in joined) anyHome |= t.Side == PlaySide.Home;
        foreach (var t in joined)
            if (t.Side != PlaySide.None) lineUp.Add(new LocalEntry(t.Seat, anyHome ? t.Side : PlaySide.Home, t.Colour));
        return lineUp;
    }

    /// <summary>Plays the line-up: on to the team choice as a friendly does, with these people at the controls.</summary>
    public void Play()
    {
        var people = LineUp();
        if (people.Count == 0) { if (StatusText != null) StatusText.Text = NobodyYet; return; }
        if (Plays != null) { Plays(people); return; }
        LocalPlay.Current.Set(people);
        Prefs.SetString(PrefKeys.KindCompetition, PrefKeys.Friendly);
        Started?.Invoke();
        Platform.SceneSwitch.Load(SceneNames.SelectTeams);
    }

    public void Back()
    {
        GameObject.SetActive(false);
        Closed?.Invoke();
    }

    /// <summary>Each joined token in its column, in join order down the column, and the line under them.</summary>
    void Refresh()
    {
        var rows = new int[3];
        foreach (var t in Tokens)
        {
            if (t.View == null) continue;
            bool isIn = joined.Contains(t);
            t.View.SetActive(isIn);
            if (!isIn) continue;
            int col = Column(t.Side);
            var r = t.View.GetComponent<UiRect>();
            if (r != null)
            {
                var size = r.OffsetMax - r.OffsetMin;
                var at = new System.Numerics.Vector2(ColumnX[col], FirstRowY + rows[col] * RowStep);
                r.OffsetMin = at - size / 2; r.OffsetMax = at + size / 2;
            }
            rows[col]++;
            if (t.Panel != null) t.Panel.Border = LocalPlay.Colours[t.Colour];
            foreach (var text in t.Texts) text.Color = LocalPlay.Colours[t.Colour];
        }
        if (StatusText != null)
        {
            int home = 0, away = 0;
            foreach (var t in joined) { if (t.Side == PlaySide.Home) home++; else if (t.Side == PlaySide.Away) away++; }
            StatusText.Text = home + away == 0 ? NobodyYet
                : home > 0 && away > 0 ? $"Versus: {home} home, {away} away"
                : $"Together against the computer: {home + away} of you";
        }
    }
}
