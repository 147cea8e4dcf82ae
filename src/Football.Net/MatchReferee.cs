using System.Numerics;

namespace Football.Net;

/// <summary>The pitch as the rules of a room need it: where the goals are (the game's layout, the same numbers).</summary>
public static class PitchGoals
{
    public const float HalfLength = 32f, CentreX = -15f, GoalWidth = 7.32f;
    /// <summary>How far before its line a ball streamed lying still may be when its goal is scored: a scramble in the
    /// goal mouth; and how far beside the posts (a ball curling in, the stream's spacing).</summary>
    public const float Approach = 6f, Beside = 3f;
    /// <summary>No shot in the game flies faster than this (metres a second): a quicker stream is no ball.</summary>
    public const float MaxShotSpeed = 40f;

    /// <summary>Whether the ball is in or just before the goal at +z (the master's side scores there: local) or at -z.</summary>
    public static bool AtGoal(Vector3 ball, bool plusZ) =>
        MathF.Abs(ball.X - CentreX) <= GoalWidth / 2 + Beside && (plusZ ? ball.Z >= HalfLength - Approach : ball.Z <= -HalfLength + Approach);

    /// <summary>
    /// Seconds a ball at <paramref name="at"/> moving at <paramref name="velocity"/> takes to cross the line of the goal
    /// at +z (or -z) between the posts (with the same room beside them); infinity if it is not heading there.
    /// </summary>
    public static double SecondsToGoal(Vector3 at, Vector3 velocity, bool plusZ)
    {
        float line = plusZ ? HalfLength : -HalfLength;
        float vz = velocity.Z, gap = line - at.Z;
        if (MathF.Abs(vz) < 0.5f || MathF.Sign(gap) != MathF.Sign(vz)) return double.PositiveInfinity;
        float t = gap / vz;
        float x = at.X + velocity.X * t;
        return MathF.Abs(x - CentreX) <= GoalWidth / 2 + Beside ? t : double.PositiveInfinity;
    }
}

/// <summary>
/// The rules of one room's match, kept from the calls and the ball's stream as they pass, so a call that fits the
/// table but not the match is known for what it is: a score changes by one goal for one side, from the device that
/// streams the ball while the ball is at that goal; one goal state per goal; hand-over counts go up by one; the
/// master's clock moves forward no faster than the quickest match runs and does not pass half time before both
/// players have continued; fouls and offside are called by the device that streams the ball (an advantage's call
/// back by the device that played it), no faster than a referee blows, and each card follows a foul of its
/// caller's and goes to a player of the other device. The service keeps one per room, each game one for its match:
/// both read the same rules.
/// </summary>
public sealed class MatchReferee
{
    /// <summary>Clock seconds per real second of the quickest match there is (one real minute for ninety).</summary>
    public const double MaxClockRate = 90;
    /// <summary>Slack for readings that were held up on the way and arrive together.</summary>
    public const double ClockSlackSeconds = 30, ClockRateSlack = 1.25, ClockHeldSeconds = 3;
    public const float HalfTimeClock = 45 * 60f;
    /// <summary>
    /// How far before half time a continue may come: the readings before the whistle can be held up on a lossy link.
    /// The clock still cannot pass half time before both players continue, nor run ahead of the match's pace.
    /// </summary>
    public const float ContinueEarlySeconds = 5 * 60f;
    /// <summary>
    /// A goal by the device that just lost the ball still counts for this long: it crossed there before that device
    /// heard of the other's claim (a keeper's catch, a tackle, two claims crossing). On a lossy link the goal's call
    /// is resent and can arrive seconds later; a link quiet for longer stops the match.
    /// </summary>
    public const double ClaimSettleSeconds = 3.0;

    /// <summary>A referee blows at most this often on average, with a few calls in hand for calls held up on the way.</summary>
    public const double FoulCallSeconds = 1.0, FoulCallsInHand = 3;
    /// <summary>How long after an advantage its device may still call it back (the game's window and slack for the link).</summary>
    public const double AdvantageSeconds = 3.0 + 2.0;

    readonly int master;
    double foulBudget = FoulCallsInHand, foulBudgetAt = double.NaN;
    int foulBy, advantageBy, penaltyBy;
    double penaltyAt;
    /// <summary>How long after a penalty is given its keeper's side may choose his dive: as long as a kick may be waited for.</summary>
    public const double PenaltyDiveSeconds = 40;
    bool cardOpen;
    double advantageUntil;
    readonly double clockRate;
    int local, visit, handOvers, streamer, previousStreamer, goalBy;
    double streamerSince;
    bool goalOpen, ballLeftGoal = true;
    float clock;
    double clockAt = double.NaN, clockBudget;
    double ClockBudgetCap => ClockSlackSeconds + ClockHeldSeconds * clockRate * ClockRateSlack;
    bool masterContinued, otherContinued;
    // The ball as each device streams it: a goal is judged by its scorer's own updates, which may arrive before the
    // hand-over's call that made it the streamer here.
    readonly BallTrack masterTrack = new(), otherTrack = new();
    BallTrack TrackOf(int actor) => actor == master ? masterTrack : otherTrack;

    /// <param name="clockRate">Clock seconds per second of <c>now</c> at most: a host that steps games faster than real time says so.</param>
    public MatchReferee(int masterActor, int otherActor, double clockRate = MaxClockRate)
    {
        master = masterActor;
        this.clockRate = clockRate;
        Other = otherActor;
        streamer = previousStreamer = masterActor;
        clockBudget = ClockBudgetCap;
    }

    public int Other { get; }
    public int Streamer => streamer;
    public (int Local, int Visit) Score => (local, visit);

    /// <summary>
    /// A position of the ball from <paramref name="from"/>'s stream, sent at <paramref name="sentAt"/> by the sender's
    /// reckoning of the service's clock (its spacing gives the ball's speed; unknown: <c>now</c>). Each device's
    /// updates judge its own goals only.
    /// </summary>
    public void BallAt(int from, Vector3 at, double now, double sentAt = double.NaN)
    {
        if (!float.IsFinite(at.X) || !float.IsFinite(at.Z) || (from != master && from != Other)) return;
        TrackOf(from).Add(at, now, double.IsNaN(sentAt) ? now : sentAt);
        // The scorer's updates show its goal, also after the other device took the ball for the kick-off.
        if (from == goalBy && evidenceDue > 0 && PitchGoals.AtGoal(at, evidencePlusZ)) evidenceDue = 0;
        if (from == streamer && !PitchGoals.AtGoal(at, true) && !PitchGoals.AtGoal(at, false) && evidenceDue == 0) ballLeftGoal = true;
    }

    /// <summary>
    /// Updates this far apart (seconds by the sender) give the ball's speed: closer ones are too noisy; further ones
    /// (lost updates, a sender's slow frames) still give a shot's way, if not its bounces.
    /// </summary>
    public const double MinSpeedGap = 0.03, MaxSpeedGap = 1.0;
    /// <summary>How long before a goal the ball may have been streamed lying at it.</summary>
    public const double LookBackSeconds = 1.0;
    /// <summary>
    /// Slack on a shot's flight: the ball's last updates before the goal can be lost (an update is not resent) or
    /// held up with the goal's call behind a slow frame of the sender's, so the call may come sooner after the last
    /// update that arrived than the flight from there took.
    /// </summary>
    public const double FlightSlackSeconds = 1.0;

    // A shot from close in crosses the line before the next stream update: its goal may be shown a moment after it is scored.
    double evidenceDue;
    bool evidencePlusZ;
    /// <summary>How long after a goal the ball may first be streamed at that goal: as long as a stream may stall
    /// before the match stops for the silence (a lossy link on a busy machine held it past one second).</summary>
    public const double EvidenceSeconds = 3.0;

    /// <summary>
    /// Asked every little while: a goal whose ball was never streamed at its goal in time breaks the rules; returns
    /// the device that scored it and why, or null.
    /// </summary>
    public (int Actor, string Why)? Overdue(double now)
    {
        if (evidenceDue == 0 || now <= evidenceDue) return null;
        evidenceDue = 0;
        return (goalBy, $"a goal for {(evidencePlusZ ? "the local side" : "the visitors")} with the ball nowhere near that goal");
    }

    /// <summary>
    /// Whether a goal at that end now is believable from the stream: the ball lay at the goal a moment ago, or the
    /// last update had it flying at the goal fast enough to cross the line since then.
    /// </summary>
    bool BallWasAtGoal(int scorer, bool plusZ, double now) => TrackOf(scorer).WasAtGoal(plusZ, now);

    /// <summary>One device's updates of the ball: its last second of positions, and its motion at the last one.</summary>
    sealed class BallTrack
    {
        readonly (Vector3 At, double When)[] recent = new (Vector3, double)[12];
        int next;
        Vector3 lastAt, lastVelocity;
        double lastWhen = double.NaN, lastSent = double.NaN;

        public void Add(Vector3 at, double now, double sentAt)
        {
            // The speed from the last two updates; a gap of lost updates or a jump (a kick-off, a restart) gives none.
            double gap = sentAt - lastSent;
            var velocity = gap >= MinSpeedGap && gap <= MaxSpeedGap ? (at - lastAt) / (float)gap : Vector3.Zero;
            lastVelocity = velocity.Length() <= PitchGoals.MaxShotSpeed ? velocity : Vector3.Zero;
            lastAt = at; lastWhen = now; lastSent = sentAt;
            recent[next] = (at, now);
            next = (next + 1) % recent.Length;
        }

        public bool WasAtGoal(bool plusZ, double now)
        {
            foreach (var (at, when) in recent)
                if (when > 0 && now - when <= LookBackSeconds && PitchGoals.AtGoal(at, plusZ)) return true;
            if (double.IsNaN(lastWhen)) return false;
            double flight = PitchGoals.SecondsToGoal(lastAt, lastVelocity, plusZ);
            // A shot only slows on its way, so it cannot have crossed sooner than at the speed it was last streamed at.
            return flight <= now - lastWhen + FlightSlackSeconds;
        }
    }

    /// <summary>Takes a call of the table from <paramref name="from"/>; returns why it breaks the match's rules, or null.</summary>
    public string Take(int from, in RpcCall call, double now)
    {
        switch (call.Name)
        {
            case RpcTable.ChangeOwnerBallOnline:
            {
                int claim = call.Int(1);
                if (claim > handOvers + 1) return $"hand-over count {claim} after {handOvers}";
                // A claim behind the count was overtaken on the way; a tie (two claims crossing) goes to the master.
                if (claim == handOvers + 1 || (claim == handOvers && from == master && streamer != master)) SetStreamer(from, now);
                if (claim > handOvers) handOvers = claim;
                return null;
            }
            case RpcTable.SetScorer:
            {
                int l = call.Int(0), v = call.Int(1);
                if (l == local && v == visit) return null;
                bool forLocal = l == local + 1 && v == visit, forVisit = v == visit + 1 && l == local;
                if (!forLocal && !forVisit) return $"score {l}-{v} after {local}-{visit}";
                if (!StreamsBall(from, now)) return "a goal from the device that does not stream the ball";
                if (goalOpen) return "a goal before the last one's goal state";
                if (!ballLeftGoal) return "a goal before the ball was back in play";
                // The master's side (local) scores at +z; the ball must be shown there, before or just after.
                if (!BallWasAtGoal(from, forLocal, now)) { evidenceDue = now + EvidenceSeconds; evidencePlusZ = forLocal; }
                local = l; visit = v;
                goalOpen = true; goalBy = from; ballLeftGoal = false;
                return null;
            }
            case RpcTable.ChangeState:
                if (!goalOpen || goalBy != from) return "a goal state with no goal scored";
                goalOpen = false;
                return null;
            case RpcTable.SetTime:
            {
                float t = call.Float(0);
                if (from != master) return "a clock from the device that is not the master";
                if (!double.IsNaN(clockAt))
                {
                    if (t < clock - 1) return $"the clock went back from {clock:F0} to {t:F0}";
                    // What the clock may have run since: readings held up by a lost packet arrive together, so
                    // a few seconds' worth is kept in hand, and no more.
                    clockBudget = Math.Min(ClockBudgetCap, clockBudget + (now - clockAt) * clockRate * ClockRateSlack);
                    if (t - clock > clockBudget) return $"the clock ran from {clock:F0} to {t:F0} in {now - clockAt:F1} s";
                    if (t > clock) clockBudget -= t - clock;
                }
                else if (t > ClockSlackSeconds + 2) return $"a first clock of {t:F0}";
                if (t > HalfTimeClock + ClockSlackSeconds && !(masterContinued && otherContinued)) return $"a clock of {t:F0} with half time not played";
                if (t > clock || double.IsNaN(clockAt)) { clock = Math.Max(clock, t); }
                clockAt = now;
                return null;
            }
            case RpcTable.HalfTimeContinued:
            {
                // The master's last reading may be a second old: at the quickest pace that is 90 clock seconds.
                double reached = double.IsNaN(clockAt) ? clock : clock + (now - clockAt) * clockRate * ClockRateSlack;
                if (reached < HalfTimeClock - ContinueEarlySeconds) return $"half time continued at a clock of {clock:F0}";
                if (from == master) masterContinued = true; else otherContinued = true;
                return null;
            }
            case RpcTable.FoulCalled:
                return TakeFoul(from, (LawCall)call.Int(0), now);
            case RpcTable.KeeperDive:
                if (penaltyBy == 0 || penaltyBy == from || now - penaltyAt > PenaltyDiveSeconds) return "a keeper's dive with no penalty against his side";
                return null;
            case RpcTable.CardShown:
            {
                if (!cardOpen || foulBy != from) return "a card with no foul called";
                cardOpen = false;
                // The receiver checks that the player is one of its own; no device books its own players.
                int id = call.Int(0);
                if (RoomProtocol.OwnerOf(id) == from || id % RoomProtocol.IdsPerActor == 0) return $"a card for {id}, who is not the other side's";
                return null;
            }
            case RpcTable.OwnTally:
                return NeverDown(from == master ? masterTallies : otherTallies, call.Int(0), call.Int(1), "tally");
            case RpcTable.SummaryFigure:
                return NeverDown(figures, call.Int(0), call.Int(1), "figure");
            default:
                return null;
        }
    }

    string TakeFoul(int from, LawCall kind, double now)
    {
        if (kind == LawCall.AdvantageCalledBack)
        {
            if (advantageBy != from || now > advantageUntil) return "an advantage called back with none played";
            advantageBy = 0;
            cardOpen = false;
            return null;
        }
        if (!StreamsBall(from, now)) return "a foul called by the device that does not stream the ball";
        if (!double.IsNaN(foulBudgetAt)) foulBudget = Math.Min(FoulCallsInHand, foulBudget + (now - foulBudgetAt) / FoulCallSeconds);
        foulBudgetAt = now;
        if (foulBudget < 1) return "fouls called faster than a referee blows";
        foulBudget -= 1;
        foulBy = from;
        cardOpen = kind != LawCall.Offside;
        if (kind == LawCall.Advantage) { advantageBy = from; advantageUntil = now + AdvantageSeconds; }
        if (kind == LawCall.Penalty) { penaltyBy = from; penaltyAt = now; }
        return null;
    }

    // A match's figures only grow: a count that goes down is made up.
    readonly int[] masterTallies = new int[(int)MatchTally.Count], otherTallies = new int[(int)MatchTally.Count], figures = new int[(int)MatchFigure.Count];

    static string NeverDown(int[] counts, int which, int value, string what)
    {
        if ((uint)which >= (uint)counts.Length) return $"{what} {which} is not one of the match's";
        if (value < counts[which]) return $"{what} {which} went down from {counts[which]} to {value}";
        counts[which] = value;
        return null;
    }

    bool StreamsBall(int from, double now) => from == streamer || (from == previousStreamer && now - streamerSince < ClaimSettleSeconds);

    void SetStreamer(int actor, double now)
    {
        if (actor == streamer) return;
        previousStreamer = streamer;
        streamer = actor;
        streamerSince = now;
    }
}
