using System.Numerics;

namespace Quillmarsh.Platform;

/// <summary>
/// Maths the game needs beyond System.Numerics. The world is left-handed like the engine the rules were
/// written for: +X right, +Y up, +Z away from the player; a positive turn about Y goes from +Z to +X.
/// </summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Euler angles in degrees to a rotation, applied Z first, then X, then Y.</summary>
    public static Quaternion FromEuler(Vector3 euler)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, euler.X * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, euler.Y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, euler.Z * Deg2Rad);
        return qy * qx * qz;
    }

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>The inverse of <see cref="FromEuler(Vector3)"/>, each angle in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // worked in double and with the diagonal entries in their homogeneous form (w² - x² - y² + z² rather
        // than 1 - 2(x² + y²)): close to straight up or down the yaw and roll come from entries of a few
        // millionths, where a float quaternion's last-digit error in its length would leave a degree in each
        double qx = q.X, qy = q.Y, qz = q.Z, qw = q.W;
        double xx = qx * qx, yy = qy * qy, zz = qz * qz, ww = qw * qw;
        // entries of the rotation matrix R = Ry * Rx * Rz acting on column vectors
        double sinX = 2.0 * (qw * qx - qy * qz);
        double m02 = 2.0 * (qx * qz + qw * qy);
        double m22 = ww - xx - yy + zz;
        // cos X from the two entries beside it rather than from sin X: asin loses most of its digits close
        // to straight up or down, where a pitch of 89.7 degrees would otherwise come back as 90
        double cosX = Math.Sqrt(m02 * m02 + m22 * m22);
        double x = Math.Atan2(sinX, cosX);
        double y, z;
        if (cosX > 1e-6)
        {
            y = Math.Atan2(m02, m22);
            z = Math.Atan2(2.0 * (qw * qz + qx * qy), ww - xx + yy - zz);
        }
        else
        {
            // straight up or down: yaw and roll turn about the same axis, so the roll is folded into the yaw
            y = Math.Atan2(-2.0 * (qx * qz - qw * qy), ww + xx - yy - zz);
            z = 0.0;
        }
        const double toDeg = 180.0 / Math.PI;
        return new Vector3(Wrap360((float)(x * toDeg)), Wrap360((float)(y * toDeg)), Wrap360((float)(z * toDeg)));
    }

    public static float Wrap360(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0) d += 360f;
        if (d >= 360f - 1e-4f) d = 0f;
        return d;
    }

    /// <summary>Rotation that turns +Z towards <paramref name="forward"/> with +Y kept up.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        float yaw = MathF.Atan2(forward.X, forward.Z);
        float flat = MathF.Sqrt(forward.X * forward.X + forward.Z * forward.Z);
        float pitch = -MathF.Atan2(forward.Y, flat);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch);
    }

    /// <summary>Rounds half to even, the rounding every balance formula uses.</summary>
    public static int RoundToInt(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    public static int RoundToInt(double value) => (int)Math.Round(value, MidpointRounding.ToEven);

    /// <summary>Straight-line blend, exactly a at 0 and exactly b at 1.</summary>
    public static float Lerp(float a, float b, float t) => a * (1f - t) + b * t;
}

/// <summary>A colour with 0..1 channels; parsed from "#RRGGBB" or "#RRGGBBAA".</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);
    public static readonly Rgba Grey = new(0.5f, 0.5f, 0.5f);

    public Rgba WithAlpha(float a) => new(R, G, B, a);

    public static Rgba Hex(string hex)
    {
        if (!TryParse(hex, out var c)) throw new ArgumentException($"'{hex}' is not a colour", nameof(hex));
        return c;
    }

    public static bool TryParse(string? text, out Rgba colour)
    {
        colour = White;
        if (string.IsNullOrEmpty(text)) return false;
        var s = text.Trim();
        if (s[0] != '#')
        {
            switch (s.ToLowerInvariant())
            {
                case "white": colour = White; return true;
                case "black": colour = Black; return true;
                case "red": colour = new Rgba(1, 0, 0); return true;
                case "green": colour = new Rgba(0, 1, 0); return true;
                // pure blue all but vanishes on the game's navy panels; this one still reads as blue there
                case "blue": colour = new Rgba(0.3f, 0.55f, 1f); return true;
                case "yellow": colour = new Rgba(1, 0.92f, 0.016f); return true;
                case "orange": colour = new Rgba(1, 0.65f, 0); return true;
                case "grey": case "gray": colour = Grey; return true;
                case "cyan": colour = new Rgba(0, 1, 1); return true;
                case "magenta": colour = new Rgba(1, 0, 1); return true;
                case "purple": colour = new Rgba(0.63f, 0.13f, 0.94f); return true;
                default: return false;
            }
        }
        s = s[1..];
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out uint v)) return false;
        if (s.Length == 6) v = (v << 8) | 0xFF;
        colour = new Rgba(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
