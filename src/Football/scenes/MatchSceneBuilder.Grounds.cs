using System.Numerics;
using Football.Hud;
using Football.Platform;

namespace Football.Scenes;

/// <summary>
/// The five grounds' stands, roofs, trees and crowds. Every ground tiles the same plan: the far stand and the near
/// stand run the whole length, over the corners, and the end stands fit between them, so no gap opens anywhere the
/// camera turns; each piece closes its back up to its roof. Where a ground stands open (an end under trees, the
/// training ground) hedges and canopies close the view instead.
/// </summary>
public sealed partial class MatchSceneBuilder
{
    /// <summary>The ground this scene builds; the drill always trains at the training ground.</summary>
    internal int GroundChoice;

    /// <summary>Where a ground hangs its lamps: spots under its roofs' front edges (facing the pitch) and pylon heads.</summary>
    sealed class LampPlan
    {
        public readonly List<(Vector3 At, float Yaw, float Width)> Rows = new();
        public readonly List<Vector3> Pylons = new();
        /// <summary>Where the light that throws the players' shadows comes from (the pylons, or the roof's corners).</summary>
        public readonly List<Vector3> Shadows = new();
    }

    /// <summary>The seats of a ground, filled stand by stand, made into one crowd at the end.</summary>
    sealed class SeatPlan
    {
        public readonly List<Vector3> Seats = new(), Facing = new();
        public readonly List<byte> Sides = new();
    }

    /// <summary>A stand's materials: its walls, its steps, its roof and the fascia under the roof's edge.</summary>
    readonly record struct StandKit(Material Wall, Material Steps, Material Roof, Material Fascia);

    const byte Neutral = 0, HomeFans = 1, AwayFans = 2;

    LampPlan BuildGroundShape(int ground)
    {
        var root = Scenary("Ground_" + Grounds.NameOf(ground).Replace(' ', '_'));
        var lamps = new LampPlan();
        var seats = new SeatPlan();
        var rng = new Random(ground * 7919);
        Apron(root, ground == Grounds.Training ? Color.FromBytes(58, 104, 44) : Color.FromBytes(88, 92, 98));
        switch (ground)
        {
            case Grounds.Riverside: Riverside(root, lamps, seats, rng); break;
            case Grounds.Harbour: Harbour(root, lamps, seats, rng); break;
            case Grounds.Crown: Crown(root, lamps, seats, rng); break;
            case Grounds.Training: TrainingGround(root, lamps, seats, rng); break;
            default: Parkside(root, lamps, seats, rng); break;
        }
        if (seats.Seats.Count > 0)
        {
            var go = Scenary("Crowd", root.Transform);
            go.AddComponent(new CrowdRenderer
            {
                Seats = seats.Seats.ToArray(), Facing = seats.Facing.ToArray(), Sides = seats.Sides.ToArray(),
                Shirts = new Color[seats.Seats.Count],
            });
            go.AddComponent<Supporters>();
        }
        return lamps;
    }

    /// <summary>The ground outside the boards: four rectangles round the grass that never overlap it.</summary>
    void Apron(GameObject root, Color colour)
    {
        var m = Mat(colour);
        float gx0 = BoardsFarX, gx1 = BoardsNearX, gz = BoardsEndZ;
        const float outer = 60f;
        Shape("Surround", ShapeKind.Plane, new((gx0 + gx1) / 2, 0.004f, gz + outer / 2), new(gx1 - gx0 + 2 * outer, 0, outer), m, root.Transform);
        Shape("Surround", ShapeKind.Plane, new((gx0 + gx1) / 2, 0.004f, -gz - outer / 2), new(gx1 - gx0 + 2 * outer, 0, outer), m, root.Transform);
        Shape("Surround", ShapeKind.Plane, new(gx0 - outer / 2, 0.004f, 0), new(outer, 0, 2 * gz), m, root.Transform);
        Shape("Surround", ShapeKind.Plane, new(gx1 + outer / 2, 0.004f, 0), new(outer, 0, 2 * gz), m, root.Transform);
    }

    // ---- the plan every ground shares --------------------------------------------------------------------

    static float MidX => (StandFarX + StandNearX) / 2;
    static float EndLength => StandNearX - StandFarX;

    /// <summary>A stand's frame: origin at its front foot, in the middle of its length; local +z runs away from the pitch.</summary>
    GameObject StandAt(GameObject root, string name, Vector3 at, float yaw)
    {
        var st = Scenary(name, root.Transform);
        st.Transform.LocalPosition = at;
        st.Transform.LocalRotation = Yaw(yaw);
        return st;
    }

    GameObject FarStand(GameObject root) => StandAt(root, "FarStand", new(StandFarX, 0, 0), -90f);
    GameObject NearStand(GameObject root) => StandAt(root, "NearStand", new(StandNearX, 0, 0), 90f);
    GameObject EndStand(GameObject root, int side) => StandAt(root, side > 0 ? "AwayEndStand" : "HomeEndStand", new(MidX, 0, side * StandEndZ), side > 0 ? 0f : 180f);

    /// <summary>
    /// One tier of seats: its front lip at depth z0 and height y0, rows rising by <paramref name="rise"/> over
    /// <paramref name="depth"/>; seats for the crowd, a fraction <paramref name="fill"/> taken. Returns the top row's height.
    /// </summary>
    float Tier(GameObject st, float length, float z0, float y0, float depth, float rise, StandKit kit, SeatPlan seats, byte side, float fill, Random rng)
    {
        var t = st.Transform;
        if (y0 < 0.5f) Shape("Front", ShapeKind.Box, new(0, 0.6f, z0 - 0.3f), new(length, 1.2f, 0.6f), kit.Wall, t);
        else Shape("Fascia", ShapeKind.Box, new(0, y0 - 0.5f, z0 - 0.2f), new(length, 1.6f, 0.4f), kit.Fascia, t);
        float slope = SimMath.Atan2(rise, depth), run = MathF.Sqrt(rise * rise + depth * depth);
        float lift = y0 < 0.5f ? 1.2f : y0;
        Shape("Steps", ShapeKind.Box, new(0, lift + rise / 2 - 0.35f, z0 + depth / 2), new(length, 0.7f, run), kit.Steps, t,
            SimMath.FromAxisAngle(Vector3.UnitX, -slope));
        // under an upper tier its mass down to the tier below, so nothing shows through beneath it
        if (y0 >= 0.5f) Shape("Under", ShapeKind.Box, new(0, y0 / 2, z0 + depth / 2 + 0.4f), new(length, y0, depth), kit.Wall, t);
        var facing = Vector3.Normalize(t.TransformPoint(new Vector3(0, 0, -1)) - t.TransformPoint(Vector3.Zero));
        int rows = Math.Max(1, (int)(run / 0.8f)), cols = (int)((length - 1.2f) / 0.62f);
        for (int r = 0; r < rows; r++)
        {
            float k = (r + 0.6f) / rows;
            for (int c = 0; c < cols; c++)
            {
                if (rng.NextSingle() > fill) continue;
                float x = -length / 2 + 0.6f + (c + 0.5f) * (length - 1.2f) / cols + (rng.NextSingle() - 0.5f) * 0.18f;
                seats.Seats.Add(t.TransformPoint(new Vector3(x, lift + k * rise - 0.02f, z0 + k * depth)));
                seats.Facing.Add(facing);
                seats.Sides.Add(side);
            }
        }
        return lift + rise;
    }

    /// <summary>The stand's back, from the ground to <paramref name="top"/>, and its two ends from z0 back.</summary>
    void Shell(GameObject st, float length, float z0, float zBack, float top, Material wall, bool ends = true)
    {
        var t = st.Transform;
        Shape("Back", ShapeKind.Box, new(0, top / 2, zBack), new(length, top, 0.8f), wall, t);
        if (!ends) return;
        float d = zBack - z0;
        Shape("End", ShapeKind.Box, new(-length / 2, top / 2, z0 + d / 2), new(0.6f, top, d), wall, t);
        Shape("End", ShapeKind.Box, new(length / 2, top / 2, z0 + d / 2), new(0.6f, top, d), wall, t);
    }

    /// <summary>A flat roof from its front edge back over the stand, tilted up toward the pitch; returns its front edge.</summary>
    Vector3 FlatRoof(GameObject st, float length, float zFront, float zBack, float y, StandKit kit, float tilt = 0.06f)
    {
        var t = st.Transform;
        float d = zBack - zFront;
        Shape("Roof", ShapeKind.Box, new(0, y + SimMath.Sin(tilt) * d / 2, zFront + d / 2), new(length, 0.45f, d + 0.6f), kit.Roof, t,
            SimMath.FromAxisAngle(Vector3.UnitX, tilt));
        // the roof's lip toward the pitch, where the lamps hang
        float lipY = y - 0.3f;
        Shape("RoofFascia", ShapeKind.Box, new(0, lipY, zFront - 0.2f), new(length, 0.9f, 0.35f), kit.Fascia, t);
        return new Vector3(0, lipY - 0.2f, zFront - 0.45f);
    }

    /// <summary>An old-style roof: two slopes meeting at a ridge along the stand, with a gable board at each end.</summary>
    Vector3 PitchedRoof(GameObject st, float length, float zFront, float zBack, float y, float rise, StandKit kit)
    {
        var t = st.Transform;
        float half = (zBack - zFront) / 2, slope = SimMath.Atan2(rise, half), run = MathF.Sqrt(half * half + rise * rise);
        float ridgeZ = zFront + half;
        Shape("Roof", ShapeKind.Box, new(0, y + rise / 2, zFront + half / 2), new(length, 0.3f, run + 0.4f), kit.Roof, t,
            SimMath.FromAxisAngle(Vector3.UnitX, -slope));
        Shape("Roof", ShapeKind.Box, new(0, y + rise / 2, ridgeZ + half / 2), new(length, 0.3f, run + 0.4f), kit.Roof, t,
            SimMath.FromAxisAngle(Vector3.UnitX, slope));
        Shape("Ridge", ShapeKind.Box, new(0, y + rise, ridgeZ), new(length + 0.2f, 0.35f, 0.5f), kit.Fascia, t);
        for (int e = -1; e <= 1; e += 2)
            // the gable closes the roof's end: as wide as the roof reaches, from the eaves up under the ridge
            Shape("Gable", ShapeKind.Box, new(e * (length / 2 + 0.1f), y + rise * 0.45f, ridgeZ), new(0.5f, rise * 0.95f + 0.6f, 2f * half + 0.4f), kit.Wall, t);
        Shape("RoofFascia", ShapeKind.Box, new(0, y - 0.15f, zFront), new(length, 0.6f, 0.3f), kit.Fascia, t);
        // posts holding the front of the roof
        int posts = Math.Max(2, (int)(length / 12f));
        for (int i = 0; i <= posts; i++)
            Shape("Post", ShapeKind.Cylinder, new(-length / 2 + i * length / posts, y / 2, zFront + 0.3f), new(0.25f, y, 0.25f), kit.Fascia, t);
        return new Vector3(0, y - 0.5f, zFront - 0.3f);
    }

    /// <summary>Trees in a row from a to b: trunks and overlapping canopies that close the view above a hedge.</summary>
    void TreeRow(GameObject root, Vector3 a, Vector3 b, int count, Random rng, float height = 13f)
    {
        var trunk = Mat(Color.FromBytes(84, 62, 44));
        Material[] leaves = { Mat(Color.FromBytes(46, 92, 40)), Mat(Color.FromBytes(58, 104, 46)), Mat(Color.FromBytes(38, 80, 44)) };
        var row = Scenary("Trees", root.Transform);
        // undergrowth along the row: the canopies break the skyline above it, and no sky shows between the trunks
        var d = b - a;
        Shape("Undergrowth", ShapeKind.Box, (a + b) / 2 + new Vector3(0, height * 0.3f, 0), new(3f, height * 0.6f, d.Length() + 4f), leaves[2], row.Transform,
            Yaw(SimMath.Atan2(d.X, d.Z) * EulerMath.Rad2Deg));
        for (int i = 0; i < count; i++)
        {
            var at = SimMath.Lerp(a, b, (i + 0.5f) / count) + new Vector3(rng.NextSingle() - 0.5f, 0, rng.NextSingle() - 0.5f) * 1.5f;
            float h = height * (0.8f + 0.4f * rng.NextSingle());
            Shape("Trunk", ShapeKind.Cylinder, at + new Vector3(0, h * 0.3f, 0), new(0.5f, h * 0.6f, 0.5f), trunk, row.Transform);
            float w = h * 0.62f;
            Shape("Canopy", ShapeKind.Sphere, at + new Vector3(0, h * 0.62f, 0), new(w, h * 0.75f, w), leaves[i % 3], row.Transform);
            Shape("Canopy", ShapeKind.Sphere, at + new Vector3(0.8f, h * 0.85f, 0.5f), new(w * 0.7f, h * 0.45f, w * 0.7f), leaves[(i + 1) % 3], row.Transform);
            // a crown between this tree and the next fills the notch their canopies leave
            if (i + 1 < count) Shape("Canopy", ShapeKind.Sphere, SimMath.Lerp(a, b, (i + 1f) / count) + new Vector3(0, h * 0.7f, 0.8f), new(w * 0.8f, h * 0.5f, w * 0.8f), leaves[(i + 2) % 3], row.Transform);
        }
    }

    /// <summary>A hedge (or a wall) from a to b, <paramref name="height"/> tall.</summary>
    void Hedge(GameObject root, Vector3 a, Vector3 b, float height, Material m)
    {
        var d = b - a;
        float yaw = SimMath.Atan2(d.X, d.Z) * EulerMath.Rad2Deg;
        Shape("Hedge", ShapeKind.Box, (a + b) / 2 + new Vector3(0, height / 2, 0), new(1.4f, height, d.Length()), m, root.Transform, Yaw(yaw));
    }

    /// <summary>A floodlight pylon behind each corner; the heads go into the plan.</summary>
    void CornerPylons(GameObject root, LampPlan lamps, float head, float outset)
    {
        var mast = Mat(Color.FromBytes(80, 84, 96));
        foreach (float x in new[] { StandFarX - outset, StandNearX + outset * 0.6f })
            foreach (float z in new[] { -StandEndZ - outset, StandEndZ + outset })
            {
                Shape("Mast", ShapeKind.Cylinder, new(x, head / 2, z), new(0.9f, head, 0.9f), mast, root.Transform);
                var at = new Vector3(x, head + 1.5f, z);
                lamps.Pylons.Add(at);
                lamps.Shadows.Add(at);
            }
    }

    /// <summary>A lamp row under a roof's front edge (stand-local <paramref name="edge"/>), in the plan for the variants to light.</summary>
    static void RoofLamps(GameObject st, Vector3 edge, float length, LampPlan lamps)
    {
        var t = st.Transform;
        var a = t.TransformPoint(new Vector3(-length / 2, edge.Y, edge.Z));
        var b = t.TransformPoint(new Vector3(length / 2, edge.Y, edge.Z));
        var outward = t.TransformPoint(Vector3.UnitZ) - t.TransformPoint(Vector3.Zero);
        float yaw = SimMath.Atan2(outward.X, outward.Z) * EulerMath.Rad2Deg;
        int n = Math.Max(1, (int)(length / 9f));
        for (int i = 0; i < n; i++) lamps.Rows.Add((SimMath.Lerp(a, b, (i + 0.5f) / n), yaw, 2.8f));
    }

    // ---- 1: Parkside, a single tier on three sides, the home end open under the trees ---------------------------

    void Parkside(GameObject root, LampPlan lamps, SeatPlan seats, Random rng)
    {
        var kit = new StandKit(Mat(Color.FromBytes(196, 188, 168)), Mat(Color.FromBytes(40, 110, 64)), Mat(Color.FromBytes(70, 78, 84)), Mat(Color.FromBytes(28, 70, 44)));
        const float depth = 11f, rise = 9f, endDepth = 9f;
        float sideLength = 2 * (StandEndZ + endDepth + 1.5f);

        var far = FarStand(root);
        float top = Tier(far, sideLength, 0.8f, 0, depth, rise, kit, seats, Neutral, 0.88f, rng);
        Shell(far, sideLength, 0, depth + 1.2f, top + 3.5f, kit.Wall);
        RoofLamps(far, FlatRoof(far, sideLength, 2.5f, depth + 1.6f, top + 3.2f, kit), sideLength, lamps);

        var near = NearStand(root);
        float nearTop = Tier(near, sideLength, 0.8f, 0, 6.5f, 5.2f, kit, seats, Neutral, 0.85f, rng);
        Shell(near, sideLength, 0, 7.7f, nearTop + 3f, kit.Wall);
        FlatRoof(near, sideLength, 1.8f, 8.1f, nearTop + 2.8f, kit);

        var away = EndStand(root, +1);
        float endTop = Tier(away, EndLength, 0.8f, 0, endDepth, 7f, kit, seats, AwayFans, 0.92f, rng);
        Shell(away, EndLength, 0, endDepth + 1.2f, endTop + 2.5f, kit.Wall);
        FlatRoof(away, EndLength, 2f, endDepth + 1.6f, endTop + 2.2f, kit);

        // the home end: a grass bank with a few fans standing on it, a hedge, and a line of trees that closes the view
        var home = EndStand(root, -1);
        var bank = Mat(Color.FromBytes(70, 118, 50));
        Shape("Bank", ShapeKind.Box, new(0, 1.1f, 4f), new(EndLength, 0.6f, 9f), bank, home.Transform, SimMath.FromAxisAngle(Vector3.UnitX, -0.26f));
        Shape("Bank", ShapeKind.Box, new(0, 0.6f, 4f), new(EndLength, 1.2f, 8f), bank, home.Transform);
        Tier(home, EndLength * 0.6f, 1.5f, 0, 5f, 1.4f, kit with { Steps = bank }, seats, HomeFans, 0.5f, rng);
        var hedge = Mat(Color.FromBytes(40, 84, 38));
        float zh = -StandEndZ - 9.5f;
        Hedge(root, new(StandFarX - 12f, 0, zh), new(StandNearX + 8f, 0, zh), 4.2f, hedge);
        TreeRow(root, new(StandFarX - 14f, 0, zh - 3f), new(StandNearX + 10f, 0, zh - 3f), 16, rng, 15f);
        TreeRow(root, new(StandFarX - 10f, 0, zh - 8f), new(StandNearX + 6f, 0, zh - 8f), 13, rng, 18f);
        CornerPylons(root, lamps, 28f, 6f);
    }

    // ---- 2: Riverside, a two-tier bowl ----------------------------------------------------------------------

    void Riverside(GameObject root, LampPlan lamps, SeatPlan seats, Random rng)
    {
        var kit = new StandKit(Mat(Color.FromBytes(150, 156, 168)), Mat(Color.FromBytes(30, 72, 150)), Mat(Color.FromBytes(205, 210, 218)), Mat(Color.FromBytes(24, 30, 44)));
        const float lowDepth = 9f, lowRise = 6.5f, upDepth = 10f, upRise = 9f, endDepth = 19f;
        float sideLength = 2 * (StandEndZ + endDepth + 1.5f);
        var boxes = Mat(Color.FromBytes(36, 46, 60));

        void Bowl(GameObject st, float length, byte side, bool lampsHere)
        {
            float low = Tier(st, length, 0.8f, 0, lowDepth, lowRise, kit, seats, side, 0.9f, rng);
            // a band of boxes behind glass between the tiers
            Shape("Boxes", ShapeKind.Box, new(0, low + 1.3f, lowDepth + 1.2f), new(length, 2.6f, 0.5f), boxes, st.Transform);
            float up = Tier(st, length, lowDepth + 1.6f, low + 3.2f, upDepth, upRise, kit, seats, side, 0.86f, rng);
            Shell(st, length, 0, lowDepth + upDepth + 2.2f, up + 4f, kit.Wall);
            var edge = FlatRoof(st, length, lowDepth * 0.35f, lowDepth + upDepth + 2.6f, up + 3.6f, kit, 0.1f);
            if (lampsHere) RoofLamps(st, edge, length, lamps);
        }

        Bowl(FarStand(root), sideLength, Neutral, true);
        Bowl(EndStand(root, +1), EndLength, AwayFans, true);
        Bowl(EndStand(root, -1), EndLength, HomeFans, true);
        // the near side is one tier: the camera stands in front of it
        var near = NearStand(root);
        float nearTop = Tier(near, sideLength, 0.8f, 0, 7f, 5.5f, kit, seats, Neutral, 0.85f, rng);
        Shell(near, sideLength, 0, 8.2f, nearTop + 3f, kit.Wall);
        FlatRoof(near, sideLength, 2f, 8.6f, nearTop + 2.8f, kit);
        foreach (float x in new[] { StandFarX - 10f, StandNearX + 4f })
            foreach (float z in new[] { -StandEndZ - 10f, StandEndZ + 10f })
                lamps.Shadows.Add(new Vector3(x, 26f, z));
    }

    // ---- 3: Harbour Park, a compact old ground of four stands under pitched roofs ----------------------------

    void Harbour(GameObject root, LampPlan lamps, SeatPlan seats, Random rng)
    {
        var brick = Mat(Color.FromBytes(138, 72, 52));
        var kit = new StandKit(brick, Mat(Color.FromBytes(120, 28, 36)), Mat(Color.FromBytes(62, 66, 72)), Mat(Color.FromBytes(226, 222, 208)));
        const float depth = 8f, rise = 6f, endDepth = 7f;
        float sideLength = 2 * (StandEndZ + endDepth + 1.5f);

        // the main stand: seats under a pitched roof in the middle, open terraces at either end, a brick wall behind
        var far = FarStand(root);
        float roofed = sideLength * 0.56f;
        float top = Tier(far, sideLength, 0.8f, 0, depth, rise, kit, seats, Neutral, 0.9f, rng);
        Shell(far, sideLength, 0, depth + 1.2f, top + 3.3f, brick);
        var farRoof = Scenary("MainStandRoof", far.Transform);
        RoofLamps(farRoof, PitchedRoof(farRoof, roofed, 1.2f, depth + 1.4f, top + 3f, 4f, kit), roofed, lamps);
        // a row of houses over the wall closes the view behind the open terraces
        var houses = new[] { Mat(Color.FromBytes(160, 140, 120)), Mat(Color.FromBytes(190, 180, 160)), Mat(Color.FromBytes(120, 110, 104)) };
        var slate = Mat(Color.FromBytes(54, 58, 66));
        for (int i = 0; i < 14; i++)
        {
            float x = -sideLength / 2 + (i + 0.5f) * sideLength / 14f;
            if (MathF.Abs(x) < roofed / 2 - 2f) continue;
            Shape("House", ShapeKind.Box, new(x, 6f, depth + 5f), new(sideLength / 14f - 0.3f, 12f, 6f), houses[i % 3], far.Transform);
            Shape("HouseRoof", ShapeKind.Box, new(x, 12.6f, depth + 5f), new(sideLength / 14f, 1.6f, 6.4f), slate, far.Transform);
        }

        var near = NearStand(root);
        float nearTop = Tier(near, sideLength, 0.8f, 0, 6f, 4.6f, kit, seats, Neutral, 0.85f, rng);
        Shell(near, sideLength, 0, 7.2f, nearTop + 2.5f, brick);
        PitchedRoof(near, sideLength * 0.7f, 1.2f, 7.4f, nearTop + 2.2f, 2.5f, kit);

        foreach (int side in new[] { -1, 1 })
        {
            var end = EndStand(root, side);
            float endTop = Tier(end, EndLength, 0.8f, 0, endDepth, 5.2f, kit, seats, side > 0 ? AwayFans : HomeFans, 0.95f, rng);
            Shell(end, EndLength, 0, endDepth + 1.2f, endTop + 2.7f, brick);
            PitchedRoof(end, EndLength * 0.8f, 1.2f, endDepth + 1.4f, endTop + 2.4f, 3f, kit);
            // cranes over the harbour behind the away end
            if (side > 0)
                for (int c = 0; c < 2; c++)
                {
                    var crane = Mat(Color.FromBytes(200, 150, 40));
                    float cx = -14f + c * 30f;
                    Shape("Crane", ShapeKind.Box, new(cx, 14f, endDepth + 14f), new(1.2f, 28f, 1.2f), crane, end.Transform);
                    Shape("CraneJib", ShapeKind.Box, new(cx + 6f, 27f, endDepth + 14f), new(18f, 1f, 1f), crane, end.Transform);
                }
        }
        CornerPylons(root, lamps, 24f, 4f);
    }

    // ---- 4: Crown Stadium, a modern bowl under a closed roof ring ---------------------------------------------

    void Crown(GameObject root, LampPlan lamps, SeatPlan seats, Random rng)
    {
        var kit = new StandKit(Mat(Color.FromBytes(226, 228, 232)), Mat(Color.FromBytes(170, 24, 40)), Mat(Color.FromBytes(236, 238, 242)), Mat(Color.FromBytes(40, 44, 54)));
        const float lowDepth = 10f, lowRise = 7.5f, upDepth = 12f, upRise = 12f, endDepth = 24f;
        float sideLength = 2 * (StandEndZ + endDepth + 1.5f);
        var glass = Mat(Color.FromBytes(60, 90, 120));
        var glow = Mat(new Color(0.9f, 0.93f, 1f), "Unlit");

        void Bowl(GameObject st, float length, byte side, float overhang, bool tall)
        {
            float low = Tier(st, length, 0.8f, 0, lowDepth, lowRise, kit, seats, side, 0.93f, rng);
            Shape("Boxes", ShapeKind.Box, new(0, low + 1.5f, lowDepth + 1.2f), new(length, 3f, 0.5f), glass, st.Transform);
            Shape("Band", ShapeKind.Box, new(0, low + 3.2f, lowDepth + 1.1f), new(length, 0.25f, 0.3f), glow, st.Transform);
            float up = tall ? Tier(st, length, lowDepth + 1.6f, low + 3.6f, upDepth, upRise, kit, seats, side, 0.9f, rng) : low + 2f;
            float back = tall ? lowDepth + upDepth + 2.2f : lowDepth + 2.5f;
            Shell(st, length, 0, back, up + 3f, kit.Wall);
            // the ring: every roof reaches far out over the seats at one height, and a lit strip runs round its edge
            float y = tall ? up + 4f : up + 2.5f;
            var edge = FlatRoof(st, length, tall ? -overhang : 0.5f, back + 0.6f, y, kit, 0f);
            Shape("RingLight", ShapeKind.Box, new(0, edge.Y - 0.3f, edge.Z + 0.2f), new(length, 0.2f, 0.2f), glow, st.Transform);
            if (tall) RoofLamps(st, edge, length, lamps);
        }

        Bowl(FarStand(root), sideLength, Neutral, 4f, true);
        Bowl(EndStand(root, +1), EndLength, AwayFans, 4f, true);
        Bowl(EndStand(root, -1), EndLength, HomeFans, 4f, true);
        Bowl(NearStand(root), sideLength, Neutral, 0f, false);
        // a big screen high in the away end's roof
        var screen = Mat(Color.FromBytes(20, 24, 34));
        var end = Scenary("Screen", root.Transform);
        Shape("ScreenFrame", ShapeKind.Box, new(MidX + 16f, 21f, StandEndZ + 2f), new(14f, 7f, 0.6f), screen, end.Transform);
        Shape("ScreenFace", ShapeKind.Box, new(MidX + 16f, 21f, StandEndZ + 1.6f), new(13f, 6f, 0.2f), Mat(Color.FromBytes(30, 70, 140), "Unlit"), end.Transform);
        foreach (float x in new[] { StandFarX - 6f, StandNearX + 2f })
            foreach (float z in new[] { -StandEndZ - 6f, StandEndZ + 6f })
                lamps.Shadows.Add(new Vector3(x, 30f, z));
    }

    // ---- 5: the training ground: one small stand, a clubhouse, hedges and trees -------------------------------

    void TrainingGround(GameObject root, LampPlan lamps, SeatPlan seats, Random rng)
    {
        var kit = new StandKit(Mat(Color.FromBytes(170, 170, 164)), Mat(Color.FromBytes(60, 64, 72)), Mat(Color.FromBytes(52, 90, 140)), Mat(Color.FromBytes(230, 230, 226)));
        var hedge = Mat(Color.FromBytes(42, 88, 40));
        var fence = Mat(Color.FromBytes(40, 60, 46));
        // a low stand along the far side with a few watching
        var far = StandAt(root, "SmallStand", new(StandFarX + 2f, 0, 0), -90f);
        float top = Tier(far, 40f, 0.5f, 0, 4f, 2.6f, kit, seats, Neutral, 0.25f, rng);
        Shell(far, 40f, 0, 5f, top + 2.6f, kit.Wall);
        FlatRoof(far, 40f, 0.8f, 5.4f, top + 2.4f, kit);
        // the clubhouse behind the away end
        var club = Scenary("Clubhouse", root.Transform);
        Shape("Clubhouse", ShapeKind.Box, new(MidX, 3.5f, StandEndZ + 5f), new(30f, 7f, 10f), Mat(Color.FromBytes(200, 190, 170)), club.Transform);
        Shape("ClubRoof", ShapeKind.Box, new(MidX, 7.4f, StandEndZ + 5f), new(32f, 0.8f, 11f), kit.Roof, club.Transform);
        Shape("Windows", ShapeKind.Box, new(MidX, 4f, StandEndZ - 0.1f), new(26f, 2.2f, 0.2f), Mat(Color.FromBytes(70, 100, 130)), club.Transform);
        // a fence round the pitch and hedges with trees beyond on every side
        float x0 = StandFarX + 1f, x1 = StandNearX - 3f, z = StandEndZ - 2f;
        Hedge(root, new(x0 - 4f, 0, -z), new(x0 - 4f, 0, z), 3.5f, hedge);
        Hedge(root, new(x1 + 4f, 0, -z), new(x1 + 4f, 0, z), 3.5f, hedge);
        Hedge(root, new(x0 - 4f, 0, -z - 1f), new(x1 + 4f, 0, -z - 1f), 3.5f, hedge);
        Hedge(root, new(x0 - 4f, 0, z + 13f), new(x1 + 4f, 0, z + 13f), 3.5f, hedge);
        Hedge(root, new(x1 + 1f, 0, -z), new(x1 + 1f, 0, z), 1.2f, fence);
        TreeRow(root, new(x0 - 8f, 0, -z - 6f), new(x0 - 8f, 0, z + 16f), 20, rng);
        TreeRow(root, new(x1 + 8f, 0, -z - 6f), new(x1 + 8f, 0, z + 16f), 20, rng);
        TreeRow(root, new(x0 - 8f, 0, -z - 6f), new(x1 + 8f, 0, -z - 6f), 16, rng);
        TreeRow(root, new(x0 - 8f, 0, z + 17f), new(x1 + 8f, 0, z + 17f), 16, rng, 16f);
        CornerPylons(root, lamps, 18f, -2f);
    }
}
