using Football.Platform;

namespace Football.Hud;

/// <summary>Keeps a flat shadow graphic lying on the ground whatever its parent does.</summary>
public partial class Shadow : Component
{
    static readonly System.Numerics.Quaternion Flat = EulerMath.FromEuler(-90f, 0f, 0f);

    protected internal override void AfterUpdate()
    {
        Transform.Rotation = Flat;
    }
}
