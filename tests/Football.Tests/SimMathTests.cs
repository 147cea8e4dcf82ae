/*
 * Holds SimMath to accuracy, to identical bits on different machines, and to being the maths that
 * match code calls. Accuracy is judged against double-precision Math and System.Numerics, on
 * random arguments from fixed seeds so that a failure repeats. Sameness is judged by hashing the
 * raw bits of thousands of results and comparing the hash with a recorded constant. The last test
 * runs no maths: it scans the source text for banned calls, so it needs the repository on disk.
 */
using System.Numerics;
using Football.Platform;

namespace Football.Tests;

public class SimMathTests
{
    /// <summary>Distance between two floats in units in the last place of the exact value.</summary>
    static double Ulps(float got, double exact)
    {
        // A result that is the float nearest the exact value scores 0, whatever rounding remains,
        // and equal infinities stop here before they are subtracted. Otherwise the error is
        // divided by the gap to the next float up: for an exact 1 and a result one float above it,
        // the gap is 2^-23 and the score is 1.
        float e = (float)exact;
        if (got == e) return 0;
        double ulp = MathF.BitIncrement(MathF.Abs(e)) - MathF.Abs(e);
        return Math.Abs(got - exact) / ulp;
    }

    /// <summary>
    /// Ranges stay where a float result is finite and normal: tan stops at 1.5, short of its pole
    /// near 1.571, and e^±80 stays inside a float's range. The log bounds only describe the range,
    /// since the test draws those arguments its own way.
    /// </summary>
    public static TheoryData<string, float, float> Functions => new()
    {
        { "sin", -40f, 40f }, { "cos", -40f, 40f }, { "tan", -1.5f, 1.5f }, { "atan", -60f, 60f },
        { "asin", -1f, 1f }, { "acos", -1f, 1f }, { "exp", -80f, 80f }, { "log", 1e-30f, 1e30f }, { "pow", 0f, 20f },
    };

    /// <summary>
    /// The exponent is cast from 2.4f so that both sides raise to the same number, 2.40000009…; a
    /// double 2.4 would put the judge about 3 units off at x = 20.
    /// </summary>
    static (Func<float, float> ours, Func<double, double> exact) Pair(string name) => name switch
    {
        "sin" => (SimMath.Sin, Math.Sin),
        "cos" => (SimMath.Cos, Math.Cos),
        "tan" => (SimMath.Tan, Math.Tan),
        "atan" => (SimMath.Atan, Math.Atan),
        "asin" => (SimMath.Asin, Math.Asin),
        "acos" => (SimMath.Acos, Math.Acos),
        "exp" => (SimMath.Exp, Math.Exp),
        "log" => (SimMath.Log, Math.Log),
        "pow" => (x => SimMath.Pow(x, 2.4f), x => Math.Pow(x, (double)2.4f)),
        _ => throw new ArgumentException(name),
    };

    // Double-precision maths is a good enough judge for a float result: within one unit of the last place.
    [Theory, MemberData(nameof(Functions))]
    public void Functions_are_as_exact_as_a_float_holds(string name, float lo, float hi)
    {
        var (ours, exact) = Pair(name);
        var random = new Random(7);
        double worst = 0;
        for (int i = 0; i < 20000; i++)
        {
            // Logarithms over the whole range, spread evenly in their exponent.
            float x = name == "log" ? (float)Math.Exp(random.NextDouble() * 138 - 69) : lo + (float)random.NextDouble() * (hi - lo);
            // Math.Max passes NaN on, so a single NaN result makes the worst value NaN, and the
            // check below fails instead of overlooking it.
            worst = Math.Max(worst, Ulps(ours(x), exact(x)));
        }
        Assert.True(worst <= 1, $"{name}: {worst:0.00} ulps off");
    }

    [Fact]
    public void Edge_values_follow_the_usual_rules()
    {
        Assert.Equal(0f, SimMath.Sin(0f));
        // Equality treats 0 and -0 as the same, so the kept sign needs a check of its own.
        Assert.True(float.IsNegative(SimMath.Sin(-0f)));
        Assert.Equal(1f, SimMath.Cos(0f));
        Assert.True(float.IsNaN(SimMath.Sin(float.PositiveInfinity)));
        Assert.True(float.IsNaN(SimMath.Acos(1.0001f)));
        Assert.Equal(0f, SimMath.Acos(1f));
        Assert.Equal(MathF.PI, SimMath.Acos(-1f));
        Assert.Equal(MathF.PI / 2, SimMath.Asin(1f));
        // The sign of a zero y chooses the side of the negative x axis: 0 gives π and -0 gives -π.
        Assert.Equal(MathF.PI, SimMath.Atan2(0f, -1f));
        Assert.Equal(-MathF.PI, SimMath.Atan2(-0f, -1f));
        Assert.Equal(MathF.PI / 2, SimMath.Atan2(1f, 0f));
        Assert.Equal(-MathF.PI / 2, SimMath.Atan(float.NegativeInfinity));
        Assert.Equal(MathF.PI / 4, SimMath.Atan2(float.PositiveInfinity, float.PositiveInfinity));
        Assert.Equal(1f, SimMath.Exp(0f));
        // e^-1000 lies below the smallest float and e^1000 above the largest, so they must end in
        // 0 and infinity, not NaN.
        Assert.Equal(0f, SimMath.Exp(-1000f));
        Assert.Equal(float.PositiveInfinity, SimMath.Exp(1000f));
        Assert.Equal(float.NegativeInfinity, SimMath.Log(0f));
        Assert.True(float.IsNaN(SimMath.Log(-1f)));
        Assert.Equal(1f, SimMath.Pow(0f, 0f));
        // A negative base is allowed with a whole exponent, and an odd one keeps the minus; a
        // fractional exponent has no real answer and gives NaN.
        Assert.Equal(-8f, SimMath.Pow(-2f, 3f));
        Assert.True(float.IsNaN(SimMath.Pow(-2f, 0.5f)));
        Assert.Equal(float.PositiveInfinity, SimMath.Pow(0f, -1f));
    }

    static Quaternion RandomRotation(Random r) => Quaternion.Normalize(new((float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f));
    /// <summary>
    /// Components run from minus half the size to plus half: size 60 gives -30 to 30.
    /// </summary>
    static Vector3 RandomVector(Random r, float size) => new(((float)r.NextDouble() - 0.5f) * size, ((float)r.NextDouble() - 0.5f) * size, ((float)r.NextDouble() - 0.5f) * size);

    /// <summary>
    /// System.Numerics applies the left matrix first, so this scales, turns, then moves. The scale
    /// is uniform, from 0.5 to 1.5, and so can always be inverted.
    /// </summary>
    static Matrix4x4 Pose(Random r) => Matrix4x4.CreateScale(0.5f + (float)r.NextDouble()) * Matrix4x4.CreateFromQuaternion(RandomRotation(r)) * Matrix4x4.CreateTranslation(RandomVector(r, 60));

    static void Near(Vector3 expected, Vector3 got, float tolerance) => Assert.True(Vector3.Distance(expected, got) <= tolerance, $"{got} is not {expected}");

    [Fact]
    public void Vector_helpers_agree_with_the_library_they_stand_in_for()
    {
        var r = new Random(3);
        for (int i = 0; i < 500; i++)
        {
            Matrix4x4 a = Pose(r), b = Pose(r);
            var p = RandomVector(r, 40);
            // Two poses can carry a point some 208 units out, where neighbouring floats lie about
            // 1.5e-5 apart; the tolerance leaves room for rounding to build up.
            Near(Vector3.Transform(p, a * b), SimMath.TransformPoint(p, SimMath.Multiply(a, b)), 1e-3f);
            Assert.True(SimMath.InvertPose(a, out var inverse));
            Near(p, SimMath.TransformPoint(SimMath.TransformPoint(p, a), inverse), 1e-3f);

            Quaternion q0 = RandomRotation(r), q1 = RandomRotation(r);
            float t = (float)r.NextDouble();
            var slerp = SimMath.Slerp(q0, q1, t);
            // q and -q are the same rotation, hence the absolute value. The dot product is the
            // cosine of half the angle between them, so this bound allows about half a degree.
            Assert.True(MathF.Abs(Quaternion.Dot(slerp, Quaternion.Slerp(q0, q1, t))) > 1 - 1e-5f);
            var axis = Vector3.Normalize(RandomVector(r, 2));
            float angle = ((float)r.NextDouble() - 0.5f) * 20;
            Assert.True(MathF.Abs(Quaternion.Dot(SimMath.FromAxisAngle(axis, angle), Quaternion.CreateFromAxisAngle(axis, angle))) > 1 - 1e-6f);
            Near(Vector3.Lerp(p, -p, t), SimMath.Lerp(p, -p, t), 1e-4f);
        }
        // At t = 1 the end point must come back exactly, without a tolerance.
        Assert.Equal(new Vector3(1, 2, 3), SimMath.Lerp(Vector3.Zero, new Vector3(1, 2, 3), 1f));
        Assert.False(SimMath.InvertPose(Matrix4x4.CreateScale(0f), out _));
    }

    /// <summary>
    /// The bits these functions give for a fixed set of arguments, as they were on the machine that recorded them.
    /// A different number on another processor or system means matches there part ways from matches here.
    /// </summary>
    const ulong RecordedFingerprint = 0xaca43562b878a938UL;

    [Fact]
    public void Every_computer_gets_the_same_bits()
    {
        ulong h = 14695981039346656037UL;
        // Hashing raw bits tells even -0 from 0. The hash depends on order, so adding, dropping or
        // moving a Mix call, or changing the arguments, changes the fingerprint though SimMath has
        // not changed.
        void Mix(float f) { h ^= BitConverter.SingleToUInt32Bits(f); h *= 1099511628211UL; }
        for (int i = 0; i < 4000; i++)
        {
            // x runs from -34.6 to about 34.6, and u stays within ±0.996, inside the domain of
            // Asin and Acos.
            float x = (i - 2000) * 0.0173f, u = (i % 200 - 100) / 100.5f;
            Mix(SimMath.Sin(x)); Mix(SimMath.Cos(x)); Mix(SimMath.Tan(x)); Mix(SimMath.Atan2(x, u)); Mix(SimMath.Asin(u));
            Mix(SimMath.Acos(u)); Mix(SimMath.Exp(x * 0.1f)); Mix(SimMath.Log(i + 0.5f)); Mix(SimMath.Pow(i * 0.01f, u * 3));
            var q = SimMath.Slerp(SimMath.FromAxisAngle(Vector3.UnitY, x), SimMath.FromAxisAngle(Vector3.UnitX, u), (i % 17) / 16f);
            Mix(q.X); Mix(q.Y); Mix(q.Z); Mix(q.W);
            var m = SimMath.Multiply(Matrix4x4.CreateFromQuaternion(q), Matrix4x4.CreateTranslation(x, u, 1));
            SimMath.InvertPose(m, out var inverse);
            var p = SimMath.TransformPoint(new Vector3(u, x, 2), inverse);
            Mix(p.X); Mix(p.Y); Mix(p.Z);
        }
        // Compared as hex text, so a failure prints the new value in the form the constant is
        // written in.
        Assert.Equal(RecordedFingerprint.ToString("x16"), h.ToString("x16"));
    }

    /// <summary>
    /// Code that decides the match calls the system's maths library or a processor-chosen vector path nowhere: a
    /// call slipped in would part seeded matches between computers, which no single machine's test would see.
    /// </summary>
    [Fact]
    public void Everything_that_decides_the_match_uses_the_games_own_maths()
    {
        string root = null;
        // Climbs from the test binaries' folder to the first parent that holds the solution file.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null && root == null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Football.slnx"))) root = d.FullName;
        Assert.NotNull(root);
        string game = Path.Combine(root, "src", "Football"), engine = Path.Combine(root, "src", "Football.Platform");
        // The list is kept by hand: a new engine file outside these folders is scanned only once
        // it is named here, while a renamed one makes the read throw.
        var files = new[] { "actors", "match", "hud" }
            .SelectMany(f => Directory.GetFiles(Path.Combine(game, f), "*.cs", SearchOption.AllDirectories))
            .Concat(Directory.GetFiles(Path.Combine(game, "scenes"), "MatchSceneBuilder*.cs"))
            .Append(Path.Combine(game, "hosting", "BotDriver.cs"))
            .Concat(new[] { "physics", "animation" }.SelectMany(f => Directory.GetFiles(Path.Combine(engine, f), "*.cs")))
            .Concat(new[] { "Transform.cs", "Engine.cs", "Scene.cs", "Tween.cs", "Timers.cs", "Input.cs" }.Select(f => Path.Combine(engine, f)));
        // The lookbehind keeps SimMath.Sin( from matching as Math.Sin(. Calls not listed, such as
        // Math.Sqrt, stay allowed.
        var forbidden = new System.Text.RegularExpressions.Regex(
            @"(?<![\w.])(MathF?)\.(Sin|Cos|Tan|Atan2?|Acos|Asin|Exp|Pow|Log|Log10|SinCos)\(|Vector[234]\.Lerp\(|Quaternion\.(Slerp|Lerp|CreateFromAxisAngle|CreateFromYawPitchRoll)\(|Matrix4x4\.(Multiply|Invert|Lerp)\(");
        var hits = files.SelectMany(f => File.ReadLines(f).Select((line, i) => (f, i, line)))
            .Where(x => forbidden.IsMatch(x.line) && !x.line.TrimStart().StartsWith("//"))
            .Select(x => $"{Path.GetRelativePath(root, x.f)}:{x.i + 1}: {x.line.Trim()}")
            .ToList();
        Assert.True(hits.Count == 0, "use SimMath instead:\n" + string.Join("\n", hits));
    }
}
