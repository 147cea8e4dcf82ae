using System.Runtime.CompilerServices;
using Football.Actors;
using Football.Platform;

namespace Football.Match;

/// <summary>
/// What the pieces of one match share: the ball, the controller with its two sides, the clock, the controls and the
/// online link. The scene's builder makes one and hands it to every <see cref="MatchComponent"/> it builds, so a
/// component reads what it needs here instead of searching the scene. The ball is a handle: online the scene's ball
/// is replaced by the shared one, and <see cref="ReplaceBall"/> is the one assignment every holder sees.
/// </summary>
public sealed class MatchContext
{
    static readonly ConditionalWeakTable<Scene, MatchContext> byScene = new();

    public readonly Scene Scene;
    public Ball Ball { get; private set; }
    public CoreGame Controller { get; private set; }
    public readonly MatchSide Home = new(true), Away = new(false);
    /// <summary>The controls of this device's first person (the action table players, restarts and screen buttons read).</summary>
    public GameControls Controls => GameControls.Current;
    /// <summary>The online link of this engine; null offline.</summary>
    public IMatchNetwork Network => MatchNetwork.Current;
    /// <summary>The match clock and its halves; null in a scene without one (the drill).</summary>
    public ScorerTimeHUD Clock => Controller?.scorerTime;
    public int HomeScore => Controller != null ? Controller.score_local : 0;
    public int AwayScore => Controller != null ? Controller.score_visiting : 0;

    public MatchContext(Scene scene, CoreGame controller)
    {
        Scene = scene ?? throw new ArgumentNullException(nameof(scene));
        Controller = controller;
        lock (byScene) byScene.AddOrUpdate(scene, this);
    }

    /// <summary>The context the scene's builder made; null for a scene that is not a match (menus).</summary>
    public static MatchContext Of(Scene scene)
    {
        if (scene == null) return null;
        lock (byScene) return byScene.TryGetValue(scene, out var c) ? c : null;
    }

    /// <summary>The context of a scene put together by hand (a small test scene): made, and handed to every match component in it.</summary>
    public static MatchContext Assemble(Scene scene, CoreGame controller, Ball ball)
    {
        var match = new MatchContext(scene, controller);
        match.ReplaceBall(ball);
        match.JoinAll();
        return match;
    }

    public void SetController(CoreGame controller) => Controller = controller;

    /// <summary>The match's ball from now on, for every holder of this context.</summary>
    public void ReplaceBall(Ball ball) => Ball = ball;

    /// <summary>Hands this context to every match component of the object and its children.</summary>
    public void Join(GameObject go)
    {
        foreach (var c in go.Components)
            if (c is MatchComponent part) part.JoinMatch(this);
        for (int i = 0; i < go.Transform.ChildCount; i++) Join(go.Transform.GetChild(i).GameObject);
    }

    /// <summary>Hands this context to every match component in the scene, inactive ones too.</summary>
    public void JoinAll()
    {
        foreach (var go in Scene.Objects)
            foreach (var c in go.Components)
                if (c is MatchComponent part) part.JoinMatch(this);
    }

    /// <summary>The match components of the scene that were built without this context: the wiring check's list.</summary>
    public IEnumerable<string> Unjoined()
    {
        foreach (var go in Scene.Objects)
            foreach (var c in go.Components)
                if (c is MatchComponent part && part.Match != this) yield return $"{c.GetType().Name} on {go.Name}";
    }
}

/// <summary>One side of the match as the context names it: its keeper.</summary>
public sealed class MatchSide
{
    public readonly bool IsHome;
    public GoalKeeper Keeper { get; private set; }

    internal MatchSide(bool home) { IsHome = home; }

    public void SetKeeper(GoalKeeper keeper) => Keeper = keeper;
}

/// <summary>A component of the match: it is handed the match's context when it is built, before its first step.</summary>
public abstract class MatchComponent : Component
{
    /// <summary>The match this component plays in; null only for one built outside any match.</summary>
    public MatchContext Match { get; private set; }

    internal void JoinMatch(MatchContext match) => Match = match;
}
