using Football.Platform;

namespace Football.Content;

/// <summary>
/// How a ball touch sounds: as loud as the contact is fast (the game-play volume on top), and a soft touch is a
/// bounce, not a kick.
/// </summary>
public static class TouchSound
{
    /// <summary>Contact speed (m/s) below which a touch is the soft bounce.</summary>
    public const float SoftBelow = 6f;
    /// <summary>Contact speed (m/s) of a full-volume touch: a hard shot or clearance.</summary>
    public const float FullAt = 22f;

    public static float Volume(float speed) => Math.Clamp(speed / FullAt, 0f, 1f);

    public static AudioClip Clip(float speed) => Sounds.Get(speed < SoftBelow ? "bounce" : "kick");
}
