using System.Numerics;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Tweens;

public static class CatmullRom
{
    /// <summary>
    /// Samples a Catmull-Rom spline through every point (ends clamped), <paramref name="resolution"/>
    /// subdivisions per segment. The result starts at the first point, ends at the last, and contains
    /// every input point.
    /// </summary>
    public static Vector3[] Sample(IReadOnlyList<Vector3> points, int resolution)
    {
        if (points.Count < 2) return points.ToArray();
        var result = new List<Vector3>((points.Count - 1) * resolution + 1) { points[0] };
        for (int i = 0; i < points.Count - 1; i++)
        {
            var p0 = points[Math.Max(i - 1, 0)];
            var p1 = points[i];
            var p2 = points[i + 1];
            var p3 = points[Math.Min(i + 2, points.Count - 1)];
            for (int s = 1; s <= resolution; s++)
            {
                float t = (float)s / resolution;
                result.Add(s == resolution ? p2 : Point(p0, p1, p2, p3, t));
            }
        }
        return result.ToArray();
    }

    public static Vector3 Point(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
    }
}
