using Football.Actors;
using Football.Content;
using Football.Hud;
using Football.Match;
using Football.Platform;

namespace Football.Scenes;

// A local match's people: each with controls on his own seat, and a ring and badge in his colour.
public sealed partial class MatchSceneBuilder
{
    /// <summary>The match's people in line-up order, the home side's first (none: one person alone).</summary>
    public readonly List<LocalPerson> People = new();

    void BuildPeople((GameObject Ring, ActiveMarker Badge) first)
    {
        var play = LocalPlay.Current;
        if (Online || !play.Shared) return;
        var ball = BallObject.GetComponent<Ball>();
        var map = GameControls.Current.Map;
        foreach (var side in new[] { PlaySide.Home, PlaySide.Away })
            foreach (var e in play.Entries)
            {
                if (e.Side != side) continue;
                int i = People.Count;
                int colour = e.Colour >= 0 && e.Colour < LocalPlay.Colours.Length ? e.Colour : i;
                var person = new LocalPerson(new GameControls(e.Seat, map), side, LocalPlay.Colours[colour]);
                var (ring, badge) = i == 0 && side == PlaySide.Home && colour == 0 ? first : BuildMarker("PlayerSelected" + i, Tags.Untagged, colour);
                person.Ring = ring.Transform;
                var selector = ring.GetComponent<RotateSelector>() ?? ring.AddComponent<RotateSelector>();
                selector.Controls = person.Controls;
                person.Selector = selector;
                badge.Person = person;
                People.Add(person);
            }
        // The first ring unused (nobody for the home side, or its first person in another colour): nobody to follow.
        if (People.Count > 0 && People[0].Ring != first.Ring.Transform) first.Ring.SetActive(false);
        ball.SeatPeople(People);
    }

    /// <summary>Half time waits for everyone's pass key (or ten seconds), not for one person's.</summary>
    void BuildPeopleHud()
    {
        if (PauseHud != null)
            foreach (var p in People)
                if (!p.Controls.Seat.IsSolo && p.Controls.Seat.Bindings(p.Controls.Map).Uses(Key.P)) PauseHud.PKeyPauses = false;
        if (People.Count >= 2) MatchScreen.AddComponent<OffScreenPointer>();
        if (People.Count < 2 || Core == null || Core.MatchSummaryPanel == null) return;
        var box = Core.MatchSummaryPanel.Transform.FindDeep("SummaryBox")?.GameObject ?? Core.MatchSummaryPanel;
        var line = Label("HalfTimeReady", box, new(0.5f, 0f), new(0, 36), new(420, 36), HalfTimeReady.ReadyLine, 20, color: Gold, bold: true);
        line.SetActive(false);
        var ready = Core.MatchSummaryPanel.AddComponent<HalfTimeReady>();
        ready.Core = Core; ready.Hud = PauseHud;
        ready.Line = line.GetComponent<UiText>(); ready.ContinueButton = Core.ContinueBtn;
    }
}
