using System.Numerics;

namespace Football.Net;

/// <summary>What the device streaming the ball called, as the foul call carries it.</summary>
public enum LawCall
{
    /// <summary>A foul on the sender's carrier: a direct free kick to the sender.</summary>
    FreeKick = 0,
    /// <summary>A foul in the receiver's own area: a penalty to the sender.</summary>
    Penalty = 1,
    /// <summary>The sender's player was offside: an indirect free kick to the receiver.</summary>
    Offside = 2,
    /// <summary>A foul on the sender's carrier with advantage played: play goes on.</summary>
    Advantage = 3,
    /// <summary>The advantage came to nothing: the free kick for that foul, to the sender.</summary>
    AdvantageCalledBack = 4,
}

/// <summary>A spot of the pitch as one whole number: decimetres across and along, the pitch's own corner at zero.</summary>
public static class PitchSpot
{
    const int Along = 1000;
    const float Step = 10f;
    /// <summary>The pitch's far touch line and its width, in the game's layout.</summary>
    public const float FarTouchX = -35f, Width = 40f;
    public const int MaxPacked = (int)(Width * Step) * Along + (int)(2 * PitchGoals.HalfLength * Step);

    public static int Pack(Vector3 at)
    {
        int x = (int)MathF.Round(Math.Clamp(at.X - FarTouchX, 0f, Width) * Step);
        int z = (int)MathF.Round(Math.Clamp(at.Z + PitchGoals.HalfLength, 0f, 2 * PitchGoals.HalfLength) * Step);
        return x * Along + z;
    }

    /// <summary>The spot on the ground; false for a number no spot packs to.</summary>
    public static bool TryUnpack(int packed, out Vector3 at)
    {
        at = default;
        if (packed < 0 || packed > MaxPacked) return false;
        int x = packed / Along, z = packed % Along;
        if (z > 2 * PitchGoals.HalfLength * Step) return false;
        at = new Vector3(FarTouchX + x / Step, 0, z / Step - PitchGoals.HalfLength);
        return true;
    }
}
