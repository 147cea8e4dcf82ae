using System.Numerics;
using Football.Content;
using Football.Match;
using Football.Platform;

namespace Football.Actors;

/// <summary>
/// The match ball and the hub of possession: it has the controls gathered once a frame, picks the user's active player
/// and the computer's presser, dribbles at its owner's feet, homes passes in on their receiver, and counts possession.
/// </summary>
public partial class Ball : MatchComponent
{
    public GameObject owner;
    public GameObject OpennetOwner;
    /// <summary>The player the home side's first person steers (alone: the user's player).</summary>
    public GameObject inputPlayer
    {
        get => homeLead?.Active;
        set { if (homeLead != null) homeLead.Active = value; }
    }
    public Transform shadowBall;
    public Transform blobPlayerSelected;
    public float timeToSelectAgain;
    public GameObject lastCandidatePlayer;
    public CoreGame coreGame;
    public bool isPassing;
    public Transform passingDest;
    public GameObject playerPressing { get; set; }
    /// <summary>Who of the home side the user steers, frame by frame (the home side's first person's choice).</summary>
    public ActivePlayerChoice activeChoice => homeLead?.Choice;

    readonly List<LocalPerson> people = new(LocalPlay.MaxPeople);
    readonly List<GameObject> takenByOthers = new(LocalPlay.MaxPeople);
    LocalPerson homeLead;

    /// <summary>The people in the match, the home side's first; alone: one, with the whole keyboard, for the home side.</summary>
    public IReadOnlyList<LocalPerson> People => people;

    /// <summary>The match's people in place of the one person alone (a local match).</summary>
    public void SeatPeople(IEnumerable<LocalPerson> list)
    {
        people.Clear();
        foreach (var p in list) if (p.Home) people.Add(p);
        foreach (var p in list) if (!p.Home) people.Add(p);
        homeLead = people.Count > 0 && people[0].Home ? people[0] : null;
    }

    /// <summary>The controls of the person steering this player; none: the computer plays him.</summary>
    public GameControls ControlsOf(GameObject player)
    {
        if (player == null) return null;
        for (int i = 0; i < people.Count; i++) if (people[i].Active == player) return people[i].Controls;
        return null;
    }

    /// <summary>The person steering this player, if any.</summary>
    public LocalPerson PersonOf(GameObject player)
    {
        if (player == null) return null;
        for (int i = 0; i < people.Count; i++) if (people[i].Active == player) return people[i];
        return null;
    }

    /// <summary>A side has someone at the controls.</summary>
    public bool HasPeople(bool home)
    {
        for (int i = 0; i < people.Count; i++) if (people[i].Home == home) return true;
        return false;
    }

    /// <summary>The controls a restart of the side waits for: the taker's person's, or its person nearest the ball.</summary>
    public GameControls RestartControls(GameObject taker, bool home)
    {
        var person = PersonOf(taker);
        if (person == null || person.Home != home) person = NearestPerson(home);
        return person?.Controls;
    }

    /// <summary>A pass's receiver takes the passer's person with him, unless another person has him already.</summary>
    public void HandOver(GameObject passer, GameObject receiver)
    {
        var person = PersonOf(passer);
        if (person == null || receiver == null || PersonOf(receiver) != null) return;
        person.Active = receiver;
    }
    public static float getPlayerTime { get => MatchFacts.Current.GetPlayerTime; set => MatchFacts.Current.GetPlayerTime = value; }
    public static float getOpenentTime { get => MatchFacts.Current.GetOpenentTime; set => MatchFacts.Current.GetOpenentTime = value; }
    public int clientID;
    /// <summary>The field player whose shot is in flight; cleared once anyone has the ball again. Shots on target are counted from it.</summary>
    public GameObject shotInFlight;

    /// <summary>The engine's old cap on spin: the kicks' random torques would otherwise spin the ball wildly.</summary>
    public float maxAngularVelocity = 7f;
    public const float PossessionPeriod = 1.5f;

    /// <summary>The goal frames' posts and bar, given by the scene builder: a ball never rests inside one.</summary>
    public readonly List<CapsuleCollider> GoalFrames = new();
    // The players' and keepers' bodies, collected at the first frame.
    readonly List<CapsuleCollider> bodies = new(16);

    Rigidbody body;
    SphereCollider sphere;
    AudioSource source;
    ISelectionMarker selector;
    float possessionClock;
    bool possessionRunning;

    public Rigidbody Body => body;
    public float Radius => sphere != null ? sphere.Radius * MaxAbs(Transform.LossyScale) : 0.11f;

    protected internal override void Created()
    {
        GameControls.Current.BeginScene();
        if (people.Count == 0) SeatPeople(new[] { new LocalPerson(GameControls.Current, PlaySide.Home, LocalPlay.Colours[0]) });
        coreGame = Match?.Controller;
        isPassing = false;
        getPlayerTime = getOpenentTime = 0;
        // A new match's figures are its own (online the exchange puts the shared ones back at once).
        MatchFacts.Current.SharedFigures = null;
        shadowBall = FindWithTag(Tags.ShadowBall)?.Transform;
        body = GetComponent<Rigidbody>();
        sphere = GetComponent<SphereCollider>();
        source = GetComponent<AudioSource>();
    }

    protected internal override void FirstFrame()
    {
        var controls = GameControls.Current;
        controls.ShootHeld = false;
        possessionClock = 0; possessionRunning = true;
        var js = FindWithTag(Tags.Joystick);
        if (js != null) controls.OnScreenStick = js.GetComponent<IStick>();
        var marker = FindWithTag(Tags.PlayerSelected);
        blobPlayerSelected = marker?.Transform;
        selector = marker?.GetComponent<ISelectionMarker>();
        for (int i = 0; i < people.Count; i++)
        {
            var p = people[i];
            p.Controls.ShootHeld = false;
            if (p.Ring == null && p == homeLead) { p.Ring = blobPlayerSelected; p.Selector = selector; }
        }
        CollectBodies();
        OnlineSetUp();
    }

    void CollectBodies()
    {
        bodies.Clear();
        if (coreGame == null) return;
        AddBodies(coreGame.players);
        AddBodies(coreGame.oponents);
        AddBody(coreGame.goalkeeper);
        AddBody(coreGame.GoalKeeper_Opponent);
    }

    void AddBodies(List<GameObject> list) { for (int i = 0; i < list.Count; i++) AddBody(list[i]); }

    void AddBody(GameObject go)
    {
        var c = go != null ? go.GetComponent<CapsuleCollider>() : null;
        if (c != null && !c.IsTrigger) bodies.Add(c);
    }

    protected internal override void FrameStep()
    {
        float dt = Time.DeltaTime;
        if (source != null) source.Volume = MenuChoices.Current.GamePlaySlider;

        for (int i = 0; i < people.Count; i++)
        {
            var c = people[i].Controls;
            if (c != GameControls.Current) c.Gather(dt);
        }
        var controls = GameControls.Current;
        controls.Gather(dt);
        if (people.Count == 1) { if (people[0].Controls.ShootHeld && owner != null) playerPressing = owner; }
        else
            for (int i = 0; i < people.Count; i++)
                if (people[i].Controls.ShootHeld && owner != null && owner == people[i].Active) playerPressing = owner;

        CountPossession(dt);
        if (owner != null) shotInFlight = null;

        if (coreGame == null) return;
        if (coreGame.state == InGameState.TRAINING)
        {
            if (coreGame.players.Count > 0)
            {
                inputPlayer = coreGame.players[0];
                if (blobPlayerSelected != null) blobPlayerSelected.Position = inputPlayer.Transform.Position + new Vector3(0, 0.1f, 0);
            }
        }
        MarkRestartPlayer();
        if (coreGame.state == InGameState.PLAYING)
        {
            ActivateNearestPlayer();
            WakeStandingTeamMates();
            // A side with people presses with them, as the home side alone always has.
            if (HasPeople(false)) { }
            else if (owner == null || owner.Tag == Tags.PlayerTeam1) ActivateNearestOponent();
            else if (owner.GetComponent<GoalKeeper>() != null) StandOffKeeper();
        }
    }

    /// <summary>Each person's active player for this frame, then his ring under him.</summary>
    public void ActivateNearestPlayer()
    {
        for (int i = 0; i < people.Count; i++) ChooseFor(people[i]);
    }

    void ChooseFor(LocalPerson person)
    {
        var team = person.Home ? coreGame.players : coreGame.oponents;
        takenByOthers.Clear();
        for (int i = 0; i < people.Count; i++)
            if (people[i] != person && people[i].Side == person.Side && people[i].Active != null) takenByOthers.Add(people[i].Active);
        var candidate = Selection.NearestSelectable(team, Transform, 1000000f, except: takenByOthers);
        // The timer as well as the flag: a player brings his flag up to date in his own step, which may come after
        // this one in a frame, and the stick now stays where it first goes.
        if (candidate != null && candidate.GetComponent<Player>().timeToBeSelectable >= 0) candidate = null;
        bool asked = person.Controls.Pressed(ControlAction.Switch);
        // With everyone unselectable for a moment (all just kicked off or passed) the stick stays with the player it
        // had rather than with nobody.
        var chosen = person.Choice.Choose(person.Active, candidate, this, team, asked, Time.DeltaTime, takenByOthers);
        if (chosen != null)
        {
            person.Active = chosen;
            if (person == homeLead) lastCandidatePlayer = chosen;
        }

        var active = person.Active;
        if (active == null || active.Tag != person.TeamTag) return;
        var fp = active.GetComponent<Player>();
        if (person.Ring != null) person.Ring.Position = active.Transform.Position + new Vector3(0, 0.1f, 0);
        if (person.Selector != null) person.Selector.player = fp;
        if (fp != null)
        {
            var s = fp.GetState();
            if (s != Player_State.PASSING && s != Player_State.SHOOTING && s != Player_State.PICK_BALL
                && s != Player_State.CHANGE_DIRECTION && s != Player_State.TACKLE && s != Player_State.WAITING_FOR_PASS)
                fp.SetState(Player_State.CONTROLLING);
        }
    }

    /// <summary>
    /// Players of either side left standing after a kick-off or restart join play; nothing else would move a home
    /// player until he had once been the active player.
    /// </summary>
    void WakeStandingTeamMates()
    {
        WakeStanding(coreGame.players);
        // The away side is woken only by the presser choice, which waits while one of its own or a keeper has the
        // ball: after a restart its players stood for ten seconds and more while their own side attacked.
        WakeStanding(coreGame.oponents);
    }

    void WakeStanding(List<GameObject> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var go = list[i];
            if (go == null || go.IsDestroyed || PersonOf(go) != null) continue;
            var p = go.GetComponent<Player>();
            if (p == null || p.temporallyUnselectable) continue;
            if (p.state == Player_State.RESTING || p.state == Player_State.PREPARE_TO_KICK_OFF) p.SetState(Player_State.MOVE_AUTOMATIC);
        }
    }

    /// <summary>
    /// Nobody may challenge a keeper with the ball in his hands: the away presser left chasing it would stand a metre
    /// from him until the throw and take it off the first team-mate it is aimed at. He goes back to keeping his zone.
    /// </summary>
    void StandOffKeeper()
    {
        var list = coreGame.oponents;
        for (int i = 0; i < list.Count; i++)
        {
            var go = list[i];
            if (go == null || go.IsDestroyed) continue;
            var p = go.GetComponent<Player>();
            if (p != null && p.state == Player_State.STOLE_BALL) p.SetState(Player_State.MOVE_AUTOMATIC);
        }
    }

    public void ActivateNearestOponent()
    {
        // Every free away player keeps his zone but the nearest, who presses.
        var list = coreGame.oponents;
        var candidate = Selection.NearestSelectable(list, Transform, 100000f, notBusy: true);
        for (int i = 0; i < list.Count; i++)
        {
            var go = list[i];
            if (go == null || go.IsDestroyed) continue;
            var p = go.GetComponent<Player>();
            if (p == null || p.temporallyUnselectable) continue;
            var s = p.GetState();
            if (s == Player_State.TACKLE || s == Player_State.WAITING_FOR_PASS) continue;
            p.SetState(Player_State.MOVE_AUTOMATIC);
        }
        candidate?.GetComponent<Player>().SetState(Player_State.STOLE_BALL);
    }

    protected internal override void PhysicsStep()
    {
        if (body != null && maxAngularVelocity > 0)
        {
            var w = body.AngularVelocity;
            if (w.LengthSquared() > maxAngularVelocity * maxAngularVelocity) body.AngularVelocity = Vector3.Normalize(w) * maxAngularVelocity;
        }

        // Carrying the ball, at the feet or in the hands, is touching it.
        if (owner != null) coreGame?.BallTouched(owner);
        if (owner != null && owner.GetComponent<GoalKeeper>() == null)
        {
            var fp = owner.GetComponent<Player>();
            if (fp == null || fp.GetState() != Player_State.TACKLE) Dribble();
        }

        if (isPassing && passingDest != null && body != null)
            body.AddForce((passingDest.Position - Transform.Position) * 2.5f);
    }

    /// <summary>
    /// The ball at the owner's feet: it closes a fifth of the way to a point in front of him each step, on the turf
    /// (centre at its radius, no hop), and rolls with the ground it covers.
    /// </summary>
    void Dribble()
    {
        var was = Transform.Position;
        var target = owner.Transform.Position + owner.Transform.Forward * Player.FeetAhead;
        target.Y = Radius;
        var next = SimMath.Lerp(was, target, 0.2f);
        float dt = Time.DeltaTime;
        if (body == null || !(dt > 0)) { Transform.Position = next; return; }
        // Driven there by its velocity, spinning as it rolls: the turf then meets a rolling ball, not a spinning
        // one sliding, and friction takes nothing off either.
        var v = (next - was) / dt;
        body.Velocity = v;
        body.AngularVelocity = Radius > 0 ? Vector3.Cross(Vector3.UnitY, new Vector3(v.X, 0, v.Z)) / Radius : Vector3.Zero;
    }

    /// <summary>
    /// While play is stopped for a kick-off or a restart each side with people has its ring under the player who
    /// will have the stick when play goes on: the side's taker, or else its player nearest the ball. Of two people on
    /// that side it goes to the one whose player is nearer the ball; the other keeps his.
    /// </summary>
    public void MarkRestartPlayer()
    {
        if (coreGame == null) return;
        var st = coreGame.state;
        bool restart = st == InGameState.KICK_OFF || (st >= InGameState.CORNER && st <= InGameState.PENALTY_KICKING);
        if (!restart) return;
        var taker = st == InGameState.KICK_OFF ? coreGame.kickOffTaker : coreGame.candidateTosaqueBanda;
        MarkRestartPlayer(true, taker);
        if (HasPeople(false)) MarkRestartPlayer(false, taker);
    }

    void MarkRestartPlayer(bool home, GameObject taker)
    {
        var tag = home ? Tags.PlayerTeam1 : Tags.OponentTeam;
        var chosen = taker != null && taker.Tag == tag ? taker : NearestOf(home ? coreGame.players : coreGame.oponents);
        if (chosen == null) return;
        var person = PersonOf(chosen);
        if (person == null || person.Home != home) person = NearestPerson(home);
        if (person == null) return;
        person.Active = chosen;
        if (person == homeLead) { lastCandidatePlayer = chosen; timeToSelectAgain = 0; }
        if (person.Ring != null) person.Ring.Position = chosen.Transform.Position + new Vector3(0, 0.1f, 0);
        if (person.Selector != null) person.Selector.player = chosen.GetComponent<Player>();
    }

    /// <summary>The side's person whose player is nearest the ball (one without a player yet counts as far).</summary>
    LocalPerson NearestPerson(bool home)
    {
        LocalPerson best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < people.Count; i++)
        {
            var p = people[i];
            if (p.Home != home) continue;
            float d = p.Active != null && !p.Active.IsDestroyed ? Vector3.DistanceSquared(p.Active.Transform.Position, Transform.Position) : float.MaxValue / 2;
            if (best == null || d < bestD) { bestD = d; best = p; }
        }
        return best;
    }

    GameObject NearestOf(List<GameObject> list)
    {
        GameObject best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            var go = list[i];
            if (go == null || go.IsDestroyed) continue;
            float d = Transform.InverseTransformPoint(go.Transform.Position).Length();
            if (d < bestD) { bestD = d; best = go; }
        }
        return best;
    }

    protected internal override void AfterUpdate()
    {
        PushOutOfFramesAndBodies();
        if (shadowBall == null) return;
        var p = Transform.Position;
        shadowBall.Position = new Vector3(p.X, 0.1f, p.Z);
        shadowBall.Rotation = Quaternion.Identity;
    }

    /// <summary>
    /// A free ball that ends the frame sunk into a post, the bar or a player (a body moved into it by code, a kick
    /// from inside a shin) is put back on the surface and loses the speed it had into it. The carrier's own body is
    /// left alone: the ball at his feet lies within its footprint. A held ball (in a keeper's hands, on a restart's
    /// spot) is where it is meant to be.
    /// </summary>
    void PushOutOfFramesAndBodies()
    {
        if (body == null || body.IsKinematic || StreamedElsewhere) return;
        if (owner != null && owner.GetComponent<GoalKeeper>() != null) return;
        float r = Radius;
        // A ball squeezed between two bodies is pushed out of one into the other: a few passes settle it.
        for (int pass = 0; pass < PushOutPasses; pass++)
        {
            bool moved = false;
            for (int i = 0; i < GoalFrames.Count; i++) moved |= PushOutOf(GoalFrames[i], r, 0f);
            // A body keeps the ball just touching it: the contact that follows is the player's touch.
            for (int i = 0; i < bodies.Count; i++)
                if (bodies[i].GameObject != owner) moved |= PushOutOf(bodies[i], r, BodyContactDepth);
            if (!moved) return;
        }
        // Still inside: two bodies pressed together round it. It squirts out sideways, by the shortest way clear.
        if (InsideABody(Transform.Position)) SquirtOut(r);
    }

    bool InsideABody(Vector3 p)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var c = bodies[i];
            if (c.GameObject != owner && c.Enabled && c.GameObject.ActiveInHierarchy && CapsuleGeometry.Depth(c, p, 0f, out _) > 0f) return true;
        }
        return false;
    }

    void SquirtOut(float r)
    {
        var from = Transform.Position;
        for (float reach = SquirtStep; reach <= SquirtReach; reach += SquirtStep)
            for (int k = 0; k < SquirtWays; k++)
            {
                float a = k * (MathF.PI * 2f / SquirtWays);
                var to = from + new Vector3(SimMath.Sin(a), 0, SimMath.Cos(a)) * reach;
                if (InsideABody(to)) continue;
                Transform.Position = to;
                return;
            }
    }

    const float SquirtStep = 0.05f, SquirtReach = 0.8f;
    const int SquirtWays = 12;

    const int PushOutPasses = 4;

    bool PushOutOf(CapsuleCollider c, float r, float keep)
    {
        if (c == null || !c.Enabled || !c.GameObject.ActiveInHierarchy) return false;
        var move = CapsuleGeometry.ExitOffset(c, Transform.Position, r);
        float depth = move.Length();
        if (!(depth > keep + PushOutSlop)) return false;
        var outward = move / depth;
        Transform.Position += outward * (depth - keep);
        var v = body.Velocity;
        float into = Vector3.Dot(v, outward);
        if (into < 0) body.Velocity = v - outward * into;
        return true;
    }

    /// <summary>An overlap this shallow is the solver's own business.</summary>
    const float PushOutSlop = 0.005f;
    /// <summary>How deep a body moved into the ball is left in it, so the physics still sees the touch.</summary>
    const float BodyContactDepth = 0.03f;

    protected internal override void ContactEnter(Collision contact)
    {
        // Out of a wall or post; the turf under a dribbled ball is no reason to pop it up (it hopped every step).
        if (contact.Tag == Tags.Scenary && owner != null && MathF.Abs(contact.Normal.Y) < 0.7f)
            Transform.Position += contact.Normal * Radius * 1.5f;
        // The frame step keeps the source at the game-play volume; each touch scales that by its own speed.
        if (contact.RelativeSpeed > 1.0f && source != null)
            source.PlayOneShot(TouchSound.Clip(contact.RelativeSpeed), TouchSound.Volume(contact.RelativeSpeed));
    }

    /// <summary>Possession is counted in open play only: a kick-off wait or a restart belongs to nobody.</summary>
    void CountPossession(float dt)
    {
        if (!possessionRunning) return;
        if (coreGame != null && coreGame.state != InGameState.PLAYING) return;
        possessionClock += dt;
        if (possessionClock + 1e-5f < PossessionPeriod) return;
        possessionClock -= PossessionPeriod;
        if (MatchNetwork.Current?.IsConnected == true)
        {
            // Online a device knows only its own players' hold on the ball; the side that touched it last streams it,
            // which both devices know alike. The master's side is the home side on both.
            bool ours = !MatchNetwork.Current.IsRemoteCopy(this);
            if (ours == MatchNetwork.IsMaster) getPlayerTime += 1; else getOpenentTime += 1;
            return;
        }
        // A pass on its way to a team-mate is still its side's ball.
        var holder = owner ?? (isPassing && passingDest != null ? passingDest.GameObject : null);
        if (holder == null) return;
        if (holder.Name == "Player_Opponent") getOpenentTime += 1;
        else if (holder.Name == "Player_Team1") getPlayerTime += 1;
    }

    /// <summary>Sets the ball's flight, as the kicks do; the torque is each component uniform in [-1000, 1000].</summary>
    internal void Launch(Vector3 velocity)
    {
        if (body == null) return;
        body.Velocity = velocity;
        body.AddTorque(new Vector3(Rng.Range(-1000f, 1000f), Rng.Range(-1000f, 1000f), Rng.Range(-1000f, 1000f)));
    }

    static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
