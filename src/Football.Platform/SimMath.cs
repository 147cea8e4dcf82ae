using System.Numerics;

namespace Football.Platform;

/// <summary>
/// Maths for everything that decides the match, with one result on every computer. The platform's MathF functions
/// come from the operating system's math library (its last bit differs between systems), and several System.Numerics
/// operations fuse multiply-adds or take vector shortcuts only some processors have. Here the functions are series in
/// double precision rounded once to float, and the vector operations are plain scalar code: IEEE arithmetic and square
/// roots are exact, so each gives the same bits everywhere. Drawing, sound and menus need none of this.
/// </summary>
public static class SimMath
{
    const double HalfPi = Math.PI / 2, QuarterPi = Math.PI / 4, Ln2 = 0.6931471805599453;

    // ---- trigonometry ----------------------------------------------------------------------------------------

    public static float Sin(float x) => (float)Sin((double)x);
    public static float Cos(float x) => (float)Cos((double)x);
    public static float Tan(float x) => (float)Tan((double)x);

    public static double Sin(double x)
    {
        if (!double.IsFinite(x)) return double.NaN;
        if (x == 0) return x; // keeps the sign of zero
        double r = ReduceQuarter(x, out int q);
        return (q & 3) switch { 0 => SinCore(r), 1 => CosCore(r), 2 => -SinCore(r), _ => -CosCore(r) };
    }

    public static double Cos(double x)
    {
        if (!double.IsFinite(x)) return double.NaN;
        double r = ReduceQuarter(x, out int q);
        return (q & 3) switch { 0 => CosCore(r), 1 => -SinCore(r), 2 => -CosCore(r), _ => SinCore(r) };
    }

    /// <summary>Sine and cosine of one angle, reduced once.</summary>
    public static void SinCos(double x, out double sin, out double cos)
    {
        if (!double.IsFinite(x)) { sin = cos = double.NaN; return; }
        double r = ReduceQuarter(x, out int q), s = SinCore(r), c = CosCore(r);
        switch (q & 3)
        {
            case 0: sin = s; cos = c; break;
            case 1: sin = c; cos = -s; break;
            case 2: sin = -s; cos = -c; break;
            default: sin = -c; cos = s; break;
        }
    }

    public static double Tan(double x)
    {
        if (!double.IsFinite(x)) return double.NaN;
        if (x == 0) return x;
        double r = ReduceQuarter(x, out int q);
        return (q & 1) == 0 ? SinCore(r) / CosCore(r) : -CosCore(r) / SinCore(r);
    }

    /// <summary>x = q·π/2 + r with |r| at most π/4. π/2 is split in three parts so the reduction stays exact for
    /// the angles a game meets (far beyond a million radians it loses bits, the same bits everywhere).</summary>
    static double ReduceQuarter(double x, out int q)
    {
        const double P1 = 1.57079632673412561417, P2 = 6.07710050630396597660e-11, P3 = 2.02226624879595063154e-21;
        if (x >= -QuarterPi && x <= QuarterPi) { q = 0; return x; }
        double k = Math.Round(x * (1 / HalfPi));
        q = (int)(long)k;
        return x - k * P1 - k * P2 - k * P3;
    }

    // Taylor series on [-π/4, π/4]: the first term left out is below 1e-13 of the result.
    static double SinCore(double r)
    {
        double z = r * r;
        return r + r * z * (-1.0 / 6 + z * (1.0 / 120 + z * (-1.0 / 5040 + z * (1.0 / 362880 + z * (-1.0 / 39916800
            + z * (1.0 / 6227020800))))));
    }

    static double CosCore(double r)
    {
        double z = r * r;
        return 1 + z * (-0.5 + z * (1.0 / 24 + z * (-1.0 / 720 + z * (1.0 / 40320 + z * (-1.0 / 3628800
            + z * (1.0 / 479001600 + z * (-1.0 / 87178291200)))))));
    }

    public static float Atan(float x) => (float)Atan((double)x);
    public static float Atan2(float y, float x) => (float)Atan2((double)y, (double)x);
    public static float Asin(float x) => (float)Asin((double)x);
    public static float Acos(float x) => (float)Acos((double)x);

    // atan(i/8) for i = 0..8.
    static readonly double[] atanEighths =
    {
        0.0, 0.12435499454676144, 0.24497866312686414, 0.35877067027057225, 0.4636476090008061,
        0.5585993153435624, 0.6435011087932844, 0.7188299996216245, 0.7853981633974483,
    };

    public static double Atan(double x)
    {
        if (double.IsNaN(x)) return x;
        bool negative = x < 0, inverted = false;
        double a = Math.Abs(x);
        if (a > 1) { a = 1 / a; inverted = true; }
        // atan a = atan c + atan u with c the nearest eighth and u = (a - c) / (1 + a·c), |u| at most 1/16.
        int i = (int)(a * 8 + 0.5);
        double c = i * 0.125, u = (a - c) / (1 + a * c), z = u * u;
        double t = atanEighths[i] + (u + u * z * (-1.0 / 3 + z * (1.0 / 5 + z * (-1.0 / 7 + z * (1.0 / 9 + z * (-1.0 / 11))))));
        if (inverted) t = HalfPi - t;
        return negative ? -t : t;
    }

    public static double Atan2(double y, double x)
    {
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        if (y == 0)
        {
            bool behind = x < 0 || (x == 0 && double.IsNegative(x));
            return behind ? (double.IsNegative(y) ? -Math.PI : Math.PI) : y; // y keeps its sign of zero
        }
        if (x == 0) return y > 0 ? HalfPi : -HalfPi;
        if (double.IsInfinity(x) || double.IsInfinity(y))
        {
            if (double.IsInfinity(x) && double.IsInfinity(y))
                return (x > 0 ? QuarterPi : 3 * QuarterPi) * Math.Sign(y);
            if (double.IsInfinity(y)) return y > 0 ? HalfPi : -HalfPi;
            return x > 0 ? (double.IsNegative(y) ? -0.0 : 0.0) : (y > 0 ? Math.PI : -Math.PI);
        }
        double t = Atan(y / x);
        if (x > 0) return t;
        return y > 0 ? t + Math.PI : t - Math.PI;
    }

    public static double Asin(double x)
    {
        if (!(x >= -1 && x <= 1)) return double.NaN;
        return Atan2(x, Math.Sqrt((1 - x) * (1 + x)));
    }

    public static double Acos(double x)
    {
        if (!(x >= -1 && x <= 1)) return double.NaN;
        return Atan2(Math.Sqrt((1 - x) * (1 + x)), x);
    }

    // ---- exponentials --------------------------------------------------------------------------------------------

    public static float Exp(float x) => (float)Exp((double)x);
    public static float Log(float x) => (float)Log((double)x);
    public static float Pow(float x, float y) => (float)Pow((double)x, (double)y);

    public static double Exp(double x)
    {
        if (double.IsNaN(x)) return x;
        if (x > 709.8) return double.PositiveInfinity;
        if (x < -745.2) return 0;
        // x = k·ln 2 + r with |r| at most ln 2 / 2; ln 2 in two parts keeps r exact.
        const double Ln2Hi = 0.6931471803691238, Ln2Lo = 1.9082149292705877e-10;
        double k = Math.Round(x / Ln2);
        double r = x - k * Ln2Hi - k * Ln2Lo;
        // Taylor series to r¹³: the rest is under 1e-17 of the result.
        double sum = 1 + r * (1 + r * (1.0 / 2 + r * (1.0 / 6 + r * (1.0 / 24 + r * (1.0 / 120 + r * (1.0 / 720 + r * (1.0 / 5040
            + r * (1.0 / 40320 + r * (1.0 / 362880 + r * (1.0 / 3628800 + r * (1.0 / 39916800 + r * (1.0 / 479001600
            + r * (1.0 / 6227020800)))))))))))));
        return Math.ScaleB(sum, (int)k);
    }

    public static double Log(double x)
    {
        if (double.IsNaN(x) || x < 0) return double.NaN;
        if (x == 0) return double.NegativeInfinity;
        if (double.IsPositiveInfinity(x)) return x;
        int e = Math.ILogB(x);
        double m = Math.ScaleB(x, -e); // in [1, 2)
        if (m > Math.Sqrt(2)) { m /= 2; e++; }
        // ln m = 2·atanh s with s = (m - 1) / (m + 1), |s| at most 0.172.
        double s = (m - 1) / (m + 1), z = s * s;
        double sum = s + s * z * (1.0 / 3 + z * (1.0 / 5 + z * (1.0 / 7 + z * (1.0 / 9 + z * (1.0 / 11 + z * (1.0 / 13
            + z * (1.0 / 15 + z * (1.0 / 17 + z * (1.0 / 19 + z * (1.0 / 21))))))))));
        return 2 * sum + e * Ln2;
    }

    public static double Pow(double x, double y)
    {
        if (y == 0) return 1;
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        if (x == 1) return 1;
        bool integral = Math.Floor(y) == y && double.IsFinite(y);
        bool odd = integral && Math.Abs(y) < 9007199254740992.0 && Math.Abs(y % 2) == 1;
        if (x == 0)
        {
            if (y > 0) return odd ? x : 0;
            return odd && double.IsNegative(x) ? double.NegativeInfinity : double.PositiveInfinity;
        }
        if (x < 0)
        {
            if (!integral) return double.NaN;
            double p = Exp(y * Log(-x));
            return odd ? -p : p;
        }
        return Exp(y * Log(x));
    }

    // ---- vectors, quaternions and matrices --------------------------------------------------------------------

    // a·(1 - t) + b·t: exactly b at t = 1.
    public static float Lerp(float a, float b, float t) => a * (1f - t) + b * t;

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) { float s = 1f - t; return new(a.X * s + b.X * t, a.Y * s + b.Y * t); }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t)
    {
        float s = 1f - t;
        return new(a.X * s + b.X * t, a.Y * s + b.Y * t, a.Z * s + b.Z * t);
    }

    public static Quaternion FromAxisAngle(Vector3 axis, float angle)
    {
        if (angle == 0) return Quaternion.Identity; // the most common turn in an Euler triple
        SinCos(angle * 0.5, out double sin, out double cos);
        float s = (float)sin;
        return new Quaternion(axis.X * s, axis.Y * s, axis.Z * s, (float)cos);
    }

    /// <summary>Spherical interpolation along the shorter arc (straight interpolation where the two nearly agree).</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        float cos = a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;
        bool flip = cos < 0;
        if (flip) cos = -cos;
        float wa, wb;
        if (cos > 1f - 1e-6f) { wa = 1f - t; wb = t; }
        else
        {
            // sin((1 - t)ω) = sin ω cos tω - cos ω sin tω: one sine and cosine for both weights.
            double sinOmega = Math.Sqrt((1.0 - cos) * (1.0 + cos)), sin, cosT;
            if (cos > 0.99)
            {
                // Near neighbours (an animation's keys): short series, no reduction. Below sin ω = 0.142 the
                // arc sine's terms past s⁹ and the sine's past x⁹ are under 1e-11.
                double z = sinOmega * sinOmega;
                double omega = sinOmega * (1 + z * (1.0 / 6 + z * (3.0 / 40 + z * (5.0 / 112 + z * (35.0 / 1152)))));
                double x = t * omega, x2 = x * x;
                sin = x * (1 + x2 * (-1.0 / 6 + x2 * (1.0 / 120 + x2 * (-1.0 / 5040 + x2 * (1.0 / 362880)))));
                cosT = 1 + x2 * (-0.5 + x2 * (1.0 / 24 + x2 * (-1.0 / 720 + x2 * (1.0 / 40320 + x2 * (-1.0 / 3628800)))));
            }
            else SinCos(t * Atan2(sinOmega, cos), out sin, out cosT);
            double weight = sin / sinOmega;
            wa = (float)(cosT - cos * weight);
            wb = (float)weight;
        }
        if (flip) wb = -wb;
        return new Quaternion(wa * a.X + wb * b.X, wa * a.Y + wb * b.Y, wa * a.Z + wb * b.Z, wa * a.W + wb * b.W);
    }

    /// <summary>The point <paramref name="p"/> through the matrix (row vector times matrix, as System.Numerics has it).</summary>
    public static Vector3 TransformPoint(Vector3 p, in Matrix4x4 m) => new(
        p.X * m.M11 + p.Y * m.M21 + p.Z * m.M31 + m.M41,
        p.X * m.M12 + p.Y * m.M22 + p.Z * m.M32 + m.M42,
        p.X * m.M13 + p.Y * m.M23 + p.Z * m.M33 + m.M43);

    public static Matrix4x4 Multiply(in Matrix4x4 a, in Matrix4x4 b)
    {
        Matrix4x4 r;
        r.M11 = a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31 + a.M14 * b.M41;
        r.M12 = a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32 + a.M14 * b.M42;
        r.M13 = a.M11 * b.M13 + a.M12 * b.M23 + a.M13 * b.M33 + a.M14 * b.M43;
        r.M14 = a.M11 * b.M14 + a.M12 * b.M24 + a.M13 * b.M34 + a.M14 * b.M44;
        r.M21 = a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31 + a.M24 * b.M41;
        r.M22 = a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32 + a.M24 * b.M42;
        r.M23 = a.M21 * b.M13 + a.M22 * b.M23 + a.M23 * b.M33 + a.M24 * b.M43;
        r.M24 = a.M21 * b.M14 + a.M22 * b.M24 + a.M23 * b.M34 + a.M24 * b.M44;
        r.M31 = a.M31 * b.M11 + a.M32 * b.M21 + a.M33 * b.M31 + a.M34 * b.M41;
        r.M32 = a.M31 * b.M12 + a.M32 * b.M22 + a.M33 * b.M32 + a.M34 * b.M42;
        r.M33 = a.M31 * b.M13 + a.M32 * b.M23 + a.M33 * b.M33 + a.M34 * b.M43;
        r.M34 = a.M31 * b.M14 + a.M32 * b.M24 + a.M33 * b.M34 + a.M34 * b.M44;
        r.M41 = a.M41 * b.M11 + a.M42 * b.M21 + a.M43 * b.M31 + a.M44 * b.M41;
        r.M42 = a.M41 * b.M12 + a.M42 * b.M22 + a.M43 * b.M32 + a.M44 * b.M42;
        r.M43 = a.M41 * b.M13 + a.M42 * b.M23 + a.M43 * b.M33 + a.M44 * b.M43;
        r.M44 = a.M41 * b.M14 + a.M42 * b.M24 + a.M43 * b.M34 + a.M44 * b.M44;
        return r;
    }

    /// <summary>The inverse of a pose matrix (scale, rotation, translation: the last column is 0, 0, 0, 1); false
    /// when its scale is zero.</summary>
    public static bool InvertPose(in Matrix4x4 m, out Matrix4x4 inverse)
    {
        // The upper 3x3 by cofactors, then the translation carried through it.
        float c11 = m.M22 * m.M33 - m.M23 * m.M32, c12 = m.M23 * m.M31 - m.M21 * m.M33, c13 = m.M21 * m.M32 - m.M22 * m.M31;
        float det = m.M11 * c11 + m.M12 * c12 + m.M13 * c13;
        inverse = default;
        if (!(MathF.Abs(det) >= float.Epsilon)) { inverse = new Matrix4x4(float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN); return false; }
        float d = 1f / det;
        inverse.M11 = c11 * d;
        inverse.M21 = c12 * d;
        inverse.M31 = c13 * d;
        inverse.M12 = (m.M13 * m.M32 - m.M12 * m.M33) * d;
        inverse.M22 = (m.M11 * m.M33 - m.M13 * m.M31) * d;
        inverse.M32 = (m.M12 * m.M31 - m.M11 * m.M32) * d;
        inverse.M13 = (m.M12 * m.M23 - m.M13 * m.M22) * d;
        inverse.M23 = (m.M13 * m.M21 - m.M11 * m.M23) * d;
        inverse.M33 = (m.M11 * m.M22 - m.M12 * m.M21) * d;
        inverse.M41 = -(m.M41 * inverse.M11 + m.M42 * inverse.M21 + m.M43 * inverse.M31);
        inverse.M42 = -(m.M41 * inverse.M12 + m.M42 * inverse.M22 + m.M43 * inverse.M32);
        inverse.M43 = -(m.M41 * inverse.M13 + m.M42 * inverse.M23 + m.M43 * inverse.M33);
        inverse.M44 = 1f;
        return true;
    }
}
