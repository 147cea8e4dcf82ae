using System.Numerics;
using Football.Platform;
using R = Football.Content.KitTextures.Regions;

namespace Football.Content;

/// <summary>
/// Builds footballers: a root object (feet at its origin, facing +z, about 1.8 m tall) with the bone objects of
/// <see cref="Rig"/>, rounded body parts on the bones, a <see cref="SkinnedRenderer"/> (slot 0 kit, slot 1 skin,
/// slot 2 hair) and an <see cref="Animation"/> holding every clip of a field player or a keeper.
/// </summary>
public static class Characters
{
    public const int KitSlot = 0, SkinSlot = 1, HairSlot = 2;

    /// <summary>The tones a team sheet's "skin" words name, lightest first.</summary>
    public static readonly string[] SkinWords = { "fair", "light", "olive", "brown", "dark" };
    static readonly Color[] skinTones =
    {
        new(0.96f, 0.80f, 0.69f), new(0.90f, 0.71f, 0.57f), new(0.76f, 0.57f, 0.42f),
        new(0.55f, 0.38f, 0.26f), new(0.36f, 0.24f, 0.16f),
    };
    static readonly Color[] hairTints =
    {
        new(0.07f, 0.05f, 0.04f), new(0.25f, 0.15f, 0.08f), new(0.50f, 0.33f, 0.17f), new(0.86f, 0.70f, 0.40f), new(0.55f, 0.22f, 0.10f),
    };

    /// <summary>
    /// A field player (or, with <paramref name="keeper"/>, a goalkeeper) named <paramref name="name"/> with the tag.
    /// <paramref name="look"/> picks the skin tone and hair (any int); <paramref name="shirtNumber"/>, when given,
    /// puts "Textures/Kit/" + number into the kit material's number texture.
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
        var kitTex = keeper ? KitTextures.Keeper(tag == Tags.AwayKeeper) : null;
        if (kitTex != null) kit.MainTexture = kitTex;
        if (shirtNumber != null) kit.NumberTexture = Resources.LoadTexture("Textures/Kit/" + shirtNumber);
        int l = look < 0 ? -look : look;
        skinned.Materials = new[] { kit, new Material("Standard", Color.White, "skin"), new Material("Standard", Color.White, "hair") };
        SetLook(skinned, l % skinTones.Length, l / skinTones.Length);

        BuildBody(scene, bones, skinned, keeper, l);
        // the window draws one smooth body over the bones; the parts stay as the figure's colour regions
        skinned.Mesh = BodyMesh.For(keeper, l % 3 == 0 ? 0 : 1);
        skinned.FarMesh = BodyMesh.For(keeper, l % 3 == 0 ? 0 : 1, BodyDetail.Far);
        skinned.DistantMesh = BodyMesh.For(keeper, l % 3 == 0 ? 0 : 1, BodyDetail.Distant);
        skinned.Bones = Array.ConvertAll(skinned.Mesh.BoneNames, n => bones[n]);

        var anim = root.AddComponent(new Animation());
        foreach (var clip in keeper ? Clips.Keeper : Clips.FieldPlayer) anim.AddClip(clip);
        return root;
    }

    public static GameObject CreateFieldPlayer(Scene scene, string name, string tag, int look = 0, string shirtNumber = null)
        => Create(scene, name, tag, false, look, shirtNumber);

    public static GameObject CreateKeeper(Scene scene, string name, string tag, int look = 0)
        => Create(scene, name, tag, true, look, "1");

    /// <summary>Dresses a footballer in a kit texture: every slot samples its own region of it, as the match does.</summary>
    public static void Wear(SkinnedRenderer figure, Texture2D kit)
    {
        if (figure == null) return;
        foreach (var m in figure.Materials) m?.SetTexture("_MainTex", kit);
    }

    /// <summary>Skin tone by index (lightest first) and hair by any number; darker skins take darker hair.</summary>
    public static void SetLook(SkinnedRenderer figure, int tone, int hair)
    {
        if (figure == null || figure.Materials.Length <= HairSlot) return;
        tone = Math.Clamp(tone, 0, skinTones.Length - 1);
        hair = (hair < 0 ? -hair : hair) % (tone >= 3 ? 2 : hairTints.Length);
        figure.Materials[SkinSlot].Color = skinTones[tone];
        figure.Materials[HairSlot].Color = hairTints[hair];
    }

    /// <summary>The tone a team sheet's "skin" word names; -1 for a word that names none.</summary>
    public static int ToneOf(string skinWord) => skinWord == null ? -1 : Array.IndexOf(SkinWords, skinWord.Trim().ToLowerInvariant());

    static void BuildBody(Scene scene, Dictionary<string, Transform> bones, SkinnedRenderer slots, bool keeper, int look)
    {
        // torso, belly and hips are ellipsoids, limbs capsules: they read as a body, not boxes
        Part(scene, bones[Rig.Chest], "shirt", ShapeKind.Sphere, new Vector3(0.44f, 0.50f, 0.27f), new Vector3(0, 0.10f, 0), slots, KitSlot, R.Shirt).ShowsNumber = true;
        Part(scene, bones[Rig.Spine], "belly", ShapeKind.Sphere, new Vector3(0.37f, 0.30f, 0.24f), new Vector3(0, 0.06f, 0), slots, KitSlot, R.Shirt);
        Part(scene, bones[Rig.Pelvis], "shorts", ShapeKind.Sphere, new Vector3(0.40f, 0.28f, 0.26f), new Vector3(0, -0.03f, 0), slots, KitSlot, R.Shorts);
        Part(scene, bones[Rig.Neck], "neck", ShapeKind.Cylinder, new Vector3(0.1f, 0.12f, 0.1f), new Vector3(0, 0.04f, 0), slots, SkinSlot, R.Skin);
        // head: offsets in the character's axes, turned into the head bone's rolled frame
        var head = bones[Rig.Head];
        var unroll = Quaternion.Inverse(Rig.HeadRest);
        Part(scene, head, "head", ShapeKind.Sphere, new Vector3(0.20f, 0.25f, 0.23f), HeadLocal(new Vector3(0, 0.1f, 0.01f)), slots, SkinSlot, R.Skin, unroll);
        bool crop = look % 3 == 0;
        Part(scene, head, "hair", ShapeKind.Sphere, crop ? new Vector3(0.215f, 0.15f, 0.225f) : new Vector3(0.235f, 0.2f, 0.25f),
            HeadLocal(crop ? new Vector3(0, 0.17f, -0.01f) : new Vector3(0, 0.16f, -0.025f)), slots, HairSlot, R.Plain, unroll);
        foreach (var side in new[] { "L", "R" })
        {
            Part(scene, bones[$"Bip001 {side} UpperArm"], "upper arm " + side, ShapeKind.Capsule, new Vector3(0.125f, 0.32f, 0.125f), new Vector3(0, -0.13f, 0), slots, KitSlot, R.Shirt);
            if (keeper) Part(scene, bones[$"Bip001 {side} Forearm"], "forearm " + side, ShapeKind.Capsule, new Vector3(0.095f, 0.29f, 0.095f), new Vector3(0, -0.12f, 0), slots, KitSlot, R.Shirt);
            else Part(scene, bones[$"Bip001 {side} Forearm"], "forearm " + side, ShapeKind.Capsule, new Vector3(0.09f, 0.36f, 0.09f), new Vector3(0, -0.15f, 0), slots, SkinSlot, R.Skin);
            // a field player's forearm runs on over the hand; a keeper's gloves are worth their own part
            if (keeper) Part(scene, bones[$"Bip001 {side} Hand"], "glove " + side, ShapeKind.Sphere, new Vector3(0.09f, 0.15f, 0.12f), new Vector3(0, -0.06f, 0.01f), slots, KitSlot, R.Gloves);
            Part(scene, bones[$"Bip001 {side} Thigh"], "thigh " + side, ShapeKind.Capsule, new Vector3(0.16f, 0.46f, 0.16f), new Vector3(0, -0.2f, 0), slots, SkinSlot, R.Skin);
            Part(scene, bones[$"Bip001 {side} Thigh"], "short leg " + side, ShapeKind.Capsule, new Vector3(0.2f, 0.26f, 0.2f), new Vector3(0, -0.08f, 0), slots, KitSlot, R.Shorts);
            Part(scene, bones[$"Bip001 {side} Calf"], "sock " + side, ShapeKind.Capsule, new Vector3(0.13f, 0.44f, 0.13f), new Vector3(0, -0.2f, 0), slots, KitSlot, R.Socks);
            var boot = Part(scene, bones[$"Bip001 {side} Foot"], "boot " + side, ShapeKind.Sphere, new Vector3(0.115f, 0.10f, 0.28f), new Vector3(0, -0.035f, 0.05f), slots, KitSlot, R.Plain);
            boot.Tint = new Color(0.12f, 0.12f, 0.13f);
        }
    }

    static Vector3 HeadLocal(Vector3 characterAxes) => Vector3.Transform(characterAxes, Quaternion.Inverse(Rig.HeadRest));

    static ShapeRenderer Part(Scene scene, Transform bone, string name, ShapeKind shape, Vector3 size, Vector3 at,
        SkinnedRenderer slots, int slot, Vector4 region, Quaternion? rotation = null)
    {
        var go = new GameObject(scene, "part " + name, "Untagged", bone);
        go.Transform.LocalPosition = at;
        if (rotation.HasValue) go.Transform.LocalRotation = rotation.Value;
        return go.AddComponent(new ShapeRenderer { Shape = shape, Size = size, Slots = slots, Slot = slot, Region = region });
    }

    /// <summary>Depth-first, pre-order search by name below <paramref name="root"/> (children in index order).</summary>
    public static Transform FindBone(Transform root, string name) => root == null ? null : root.FindDeep(name);
}
