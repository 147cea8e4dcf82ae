using System.Numerics;
using Football.Platform;
using R = Football.Content.KitTextures.Regions;

namespace Football.Content;

/// <summary>
/// Builds footballers: a root object (feet at its origin, facing +z, about 1.8 m tall) with the bone objects of
/// <see cref="Rig"/>, primitive body parts on the bones, a <see cref="SkinnedRenderer"/> (slot 0 kit, slot 1 skin)
/// and an <see cref="Animation"/> holding every clip of a field player or a keeper.
/// </summary>
public static class Characters
{
    public const int KitSlot = 0, SkinSlot = 1;

    static readonly Color[] skinTones =
    {
        new(0.96f, 0.80f, 0.69f), new(0.87f, 0.68f, 0.53f), new(0.76f, 0.57f, 0.42f),
        new(0.55f, 0.38f, 0.26f), new(0.40f, 0.27f, 0.18f),
    };
    static readonly Color[] hairTints =
    {
        new(0.10f, 0.07f, 0.05f), new(0.28f, 0.18f, 0.10f), new(0.55f, 0.40f, 0.22f), new(0.06f, 0.06f, 0.06f),
    };

    /// <summary>
    /// A field player (or, with <paramref name="keeper"/>, a goalkeeper) named <paramref name="name"/> with the tag.
    /// <paramref name="look"/> picks the skin tone and hair (any int); <paramref name="shirtNumber"/>, when given,
    /// puts "Textures/Kit/" + number into the kit material's "_DetailMaskTex".
    /// </summary>
    public static GameObject Create(Scene scene, string name, string tag, bool keeper, int look = 0, string shirtNumber = null, Transform parent = null)
    {
        ContentRegistry.Register();
        var root = new GameObject(scene, name, tag, parent);
        var bones = new Dictionary<string, Transform>(Rig.Bones.Length);
        foreach (var b in Rig.Bones)
        {
            var p = b.Parent == null ? root.Transform : bones[b.Parent];
            var go = new GameObject(scene, b.Name, Tags.Untagged, p);
            go.Transform.LocalPosition = b.Offset;
            go.Transform.LocalRotation = Rig.RestRotation(b.Name);
            bones[b.Name] = go.Transform;
        }

        var skinned = root.AddComponent(new SkinnedRenderer());
        var kit = new Material("Standard", Color.White, keeper ? "keeper kit" : "kit");
        var kitTex = keeper ? KitTextures.Keeper(tag == Tags.GoalKeeper_Opponent) : null;
        if (kitTex != null) kit.MainTexture = kitTex;
        if (shirtNumber != null) kit.SetTexture("_DetailMaskTex", Resources.LoadTexture("Textures/Kit/" + shirtNumber));
        int l = look < 0 ? -look : look;
        var skin = new Material("Standard", skinTones[l % skinTones.Length], "skin");
        skinned.Materials = new[] { kit, skin };

        var hair = hairTints[(l / skinTones.Length) % hairTints.Length];
        BuildBody(scene, bones, skinned, keeper, hair);

        var anim = root.AddComponent(new Animation());
        foreach (var clip in keeper ? Clips.Keeper : Clips.FieldPlayer) anim.AddClip(clip);
        return root;
    }

    public static GameObject CreateFieldPlayer(Scene scene, string name, string tag, int look = 0, string shirtNumber = null)
        => Create(scene, name, tag, false, look, shirtNumber);

    public static GameObject CreateKeeper(Scene scene, string name, string tag, int look = 0)
        => Create(scene, name, tag, true, look, "1");

    static void BuildBody(Scene scene, Dictionary<string, Transform> bones, SkinnedRenderer slots, bool keeper, Color hair)
    {
        // torso and hips
        Part(scene, bones[Rig.Chest], "shirt", ShapeKind.Box, new Vector3(0.42f, 0.42f, 0.24f), new Vector3(0, 0.10f, 0), slots, KitSlot, R.Shirt).ShowsNumber = true;
        Part(scene, bones[Rig.Spine], "belly", ShapeKind.Box, new Vector3(0.37f, 0.2f, 0.22f), new Vector3(0, 0.02f, 0), slots, KitSlot, R.Shirt);
        Part(scene, bones[Rig.Pelvis], "shorts", ShapeKind.Box, new Vector3(0.39f, 0.2f, 0.24f), new Vector3(0, -0.02f, 0), slots, KitSlot, R.Shorts);
        Part(scene, bones[Rig.Neck], "neck", ShapeKind.Cylinder, new Vector3(0.1f, 0.12f, 0.1f), new Vector3(0, 0.04f, 0), slots, SkinSlot, R.Skin);
        // head: offsets in the character's axes, turned into the head bone's rolled frame
        var head = bones[Rig.Head];
        Part(scene, head, "head", ShapeKind.Sphere, new Vector3(0.21f, 0.25f, 0.23f), HeadLocal(new Vector3(0, 0.1f, 0.01f)), slots, SkinSlot, R.Skin, Quaternion.Inverse(Rig.HeadRest));
        Part(scene, head, "hair", ShapeKind.Sphere, new Vector3(0.225f, 0.17f, 0.23f), HeadLocal(new Vector3(0, 0.16f, -0.02f)), slots, SkinSlot, R.Plain, Quaternion.Inverse(Rig.HeadRest)).Tint = hair;
        foreach (var side in new[] { "L", "R" })
        {
            Part(scene, bones[$"Bip001 {side} UpperArm"], "upper arm " + side, ShapeKind.Capsule, new Vector3(0.125f, 0.32f, 0.125f), new Vector3(0, -0.13f, 0), slots, KitSlot, R.Shirt);
            if (keeper) Part(scene, bones[$"Bip001 {side} Forearm"], "forearm " + side, ShapeKind.Capsule, new Vector3(0.095f, 0.29f, 0.095f), new Vector3(0, -0.12f, 0), slots, KitSlot, R.Shirt);
            else Part(scene, bones[$"Bip001 {side} Forearm"], "forearm " + side, ShapeKind.Capsule, new Vector3(0.095f, 0.36f, 0.095f), new Vector3(0, -0.15f, 0), slots, SkinSlot, R.Skin);
            // a field player's forearm runs on over the hand; a keeper's gloves are worth their own part
            if (keeper) Part(scene, bones[$"Bip001 {side} Hand"], "glove " + side, ShapeKind.Box, new Vector3(0.07f, 0.14f, 0.12f), new Vector3(0, -0.06f, 0.01f), slots, KitSlot, R.Gloves);
            Part(scene, bones[$"Bip001 {side} Thigh"], "thigh " + side, ShapeKind.Capsule, new Vector3(0.17f, 0.46f, 0.17f), new Vector3(0, -0.2f, 0), slots, SkinSlot, R.Skin);
            Part(scene, bones[$"Bip001 {side} Thigh"], "short leg " + side, ShapeKind.Cylinder, new Vector3(0.195f, 0.2f, 0.195f), new Vector3(0, -0.08f, 0), slots, KitSlot, R.Shorts);
            Part(scene, bones[$"Bip001 {side} Calf"], "sock " + side, ShapeKind.Capsule, new Vector3(0.135f, 0.42f, 0.135f), new Vector3(0, -0.2f, 0), slots, KitSlot, R.Socks);
            Part(scene, bones[$"Bip001 {side} Foot"], "boot " + side, ShapeKind.Box, new Vector3(0.11f, 0.09f, 0.27f), new Vector3(0, -0.035f, 0.05f), slots, KitSlot, R.Plain).Tint = new Color(0.12f, 0.12f, 0.13f);
        }
    }

    static Vector3 HeadLocal(Vector3 characterAxes) => Vector3.Transform(characterAxes, Quaternion.Inverse(Rig.HeadRest));

    static BodyPart Part(Scene scene, Transform bone, string name, ShapeKind shape, Vector3 size, Vector3 at,
        SkinnedRenderer slots, int slot, Vector4 uv, Quaternion? rotation = null)
    {
        var go = new GameObject(scene, "part " + name, "Untagged", bone);
        go.Transform.LocalPosition = at;
        if (rotation.HasValue) go.Transform.LocalRotation = rotation.Value;
        var p = go.AddComponent(new BodyPart { Shape = shape, Size = size, Slots = slots, Slot = slot, Uv = uv });
        return p;
    }

    /// <summary>Depth-first, pre-order search by name below <paramref name="root"/> (children in index order).</summary>
    public static Transform FindBone(Transform root, string name) => root == null ? null : root.FindDeep(name);
}
