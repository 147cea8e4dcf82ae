namespace Football.Match;

/// <summary>
/// What the referee gave in a match, per side: fouls and offsides by the side that committed them, cards by the side
/// whose player got them, free kicks, penalties and advantages by the side they were given to; and how fast the
/// computer took its free kicks.
/// </summary>
public sealed class LawsTally
{
    public int FoulsHome, FoulsAway, YellowsHome, YellowsAway, RedsHome, RedsAway;
    public int PenaltiesHome, PenaltiesAway, OffsidesHome, OffsidesAway, AdvantagesHome, AdvantagesAway, AdvantagesCalledBack;
    public int FreeKicksHome, FreeKicksAway, ComputerFreeKicksTaken, ComputerFreeKicksInTime;

    /// <summary>The computer takes every free kick within this many seconds of the whistle.</summary>
    public const float ComputerFreeKickLimit = 6f;

    public int Fouls => FoulsHome + FoulsAway;
    public int Yellows => YellowsHome + YellowsAway;
    public int Reds => RedsHome + RedsAway;
    public int Penalties => PenaltiesHome + PenaltiesAway;
    public int Offsides => OffsidesHome + OffsidesAway;
    public int Advantages => AdvantagesHome + AdvantagesAway;
    public int FreeKicks => FreeKicksHome + FreeKicksAway;

    public void Foul(bool home) { if (home) FoulsHome++; else FoulsAway++; }
    public void Booked(bool home, Card card)
    {
        if (card == Card.Yellow) { if (home) YellowsHome++; else YellowsAway++; }
        else if (card == Card.Red) { if (home) RedsHome++; else RedsAway++; }
    }
    public void Penalty(bool home) { if (home) PenaltiesHome++; else PenaltiesAway++; }
    public void Offside(bool home) { if (home) OffsidesHome++; else OffsidesAway++; }
    public void Advantage(bool home) { if (home) AdvantagesHome++; else AdvantagesAway++; }
    public void FreeKick(bool home) { if (home) FreeKicksHome++; else FreeKicksAway++; }

    public void ComputerFreeKickTaken(float secondsAfterWhistle)
    {
        ComputerFreeKicksTaken++;
        if (secondsAfterWhistle <= ComputerFreeKickLimit) ComputerFreeKicksInTime++;
    }
}
