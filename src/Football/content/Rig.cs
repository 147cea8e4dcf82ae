using System.Numerics;
using Football.Platform;

namespace Football.Content;

/// <summary>
/// The footballer's skeleton: bone names, parents and rest poses. At rest every bone's axes are the character's
/// (x right, y up, z forward), except the head, which rests rolled -90 degrees about z: a head look that writes
/// the head's Euler z as -90 then leaves the face upright.
/// </summary>
public static class Rig
{
    public const string Pelvis = "Bip001 Pelvis", Spine = "Bip001 Spine", Chest = "Bip001 Spine1", Neck = "Bip001 Neck", Head = "Bip001 Head";
    public const string LUpperArm = "Bip001 L UpperArm", LForearm = "Bip001 L Forearm", LHand = "Bip001 L Hand";
    public const string RUpperArm = "Bip001 R UpperArm", RForearm = "Bip001 R Forearm", RHand = "Bip001 R Hand";
    public const string LThigh = "Bip001 L Thigh", LCalf = "Bip001 L Calf", LFoot = "Bip001 L Foot", LToe = "Bip001 L Teo0";
    public const string RThigh = "Bip001 R Thigh", RCalf = "Bip001 R Calf", RFoot = "Bip001 R Foot", RToe = "Bip001 R Teo0";

    public const float PelvisHeight = 0.98f, ThighLength = 0.43f, CalfLength = 0.42f, AnkleHeight = 0.08f;
    public const float UpperArmLength = 0.28f, ForearmLength = 0.25f;

    public static readonly Quaternion HeadRest = EulerMath.FromEuler(0, 0, -90);

    public readonly struct Bone
    {
        public readonly string Name, Parent;
        public readonly Vector3 Offset;
        public Bone(string name, string parent, Vector3 offset) { Name = name; Parent = parent; Offset = offset; }
    }

    /// <summary>Parents before children; a null parent is the character's root.</summary>
    public static readonly Bone[] Bones =
    {
        new(Pelvis, null, new Vector3(0, PelvisHeight, 0)),
        new(Spine, Pelvis, new Vector3(0, 0.10f, 0)),
        new(Chest, Spine, new Vector3(0, 0.20f, 0)),
        new(Neck, Chest, new Vector3(0, 0.28f, 0)),
        new(Head, Neck, new Vector3(0, 0.08f, 0)),
        new(LUpperArm, Chest, new Vector3(-0.21f, 0.24f, 0)),
        new(LForearm, LUpperArm, new Vector3(0, -UpperArmLength, 0)),
        new(LHand, LForearm, new Vector3(0, -ForearmLength, 0)),
        new(RUpperArm, Chest, new Vector3(0.21f, 0.24f, 0)),
        new(RForearm, RUpperArm, new Vector3(0, -UpperArmLength, 0)),
        new(RHand, RForearm, new Vector3(0, -ForearmLength, 0)),
        new(LThigh, Pelvis, new Vector3(-0.1f, -0.05f, 0)),
        new(LCalf, LThigh, new Vector3(0, -ThighLength, 0)),
        new(LFoot, LCalf, new Vector3(0, -CalfLength, 0)),
        new(LToe, LFoot, new Vector3(0, -AnkleHeight + 0.02f, 0.15f)),
        new(RThigh, Pelvis, new Vector3(0.1f, -0.05f, 0)),
        new(RCalf, RThigh, new Vector3(0, -ThighLength, 0)),
        new(RFoot, RCalf, new Vector3(0, -CalfLength, 0)),
        new(RToe, RFoot, new Vector3(0, -AnkleHeight + 0.02f, 0.15f)),
    };

    public static Quaternion RestRotation(string bone) => bone == Head ? HeadRest : Quaternion.Identity;
}
