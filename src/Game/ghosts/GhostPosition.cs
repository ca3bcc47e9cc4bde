using System.Numerics;

/// <summary>A chassis pose as the ghost stores it: hundredths of a world unit and whole degrees.</summary>
public struct GhostPosition : IEquatable<GhostPosition>
{
    public long x;
    public long y;
    public long r;

    public GhostPosition(long x, long y, long r)
    {
        this.x = x;
        this.y = y;
        this.r = r;
    }

    public readonly Vector3 position => new(x / 100f, y / 100f, 0f);

    public readonly float rotation => r;

    /// <summary>Adds poses; the rotation is brought back into −360…359.</summary>
    public static GhostPosition operator +(GhostPosition a, GhostPosition b)
    {
        var r = a.r + b.r;
        if (r < -360)
        {
            r += 360;
        }
        else if (r >= 360)
        {
            r -= 360;
        }
        return new GhostPosition(a.x + b.x, a.y + b.y, r);
    }

    /// <summary>Subtracts poses; the rotation difference takes the short way round (−180…179).</summary>
    public static GhostPosition operator -(GhostPosition a, GhostPosition b)
    {
        var r = a.r - b.r;
        if (r < -180)
        {
            r += 360;
        }
        else if (r >= 180)
        {
            r -= 360;
        }
        return new GhostPosition(a.x - b.x, a.y - b.y, r);
    }

    public static bool operator ==(GhostPosition a, GhostPosition b) => a.Equals(b);

    public static bool operator !=(GhostPosition a, GhostPosition b) => !a.Equals(b);

    public readonly bool Equals(GhostPosition other) => x == other.x && y == other.y && r == other.r;

    public override readonly bool Equals(object? obj) => obj is GhostPosition other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, r);

    public override readonly string ToString() => $"({x}, {y}, {r}°)";
}
