namespace Quillon.Player.Skeletal.Spine;

public enum CurveKind : byte
{
    Linear,
    Stepped,
    Bezier,
}

/// <summary>
/// Key times with one or more values each, and for every key and value the curve to the next key. Bezier
/// control points are absolute (a time and a value), so one evaluation serves files that store them as
/// fractions of the segment and files that store them as they are.
/// </summary>
public sealed class CurveFrames
{
    public CurveFrames(int frameCount, int valueCount)
    {
        FrameCount = frameCount;
        ValueCount = valueCount;
        Times = new float[frameCount];
        Values = new float[frameCount * valueCount];
        Kinds = new CurveKind[frameCount * valueCount];
        Bezier = new float[frameCount * valueCount * 4];
    }

    public int FrameCount { get; }
    public int ValueCount { get; }
    public float[] Times { get; }
    public float[] Values { get; }
    public CurveKind[] Kinds { get; }

    /// <summary>Per key and value: cx1, cy1, cx2, cy2.</summary>
    public float[] Bezier { get; }

    public float Value(int frame, int value) => Values[frame * ValueCount + value];

    public void SetBezier(int frame, int value, float cx1, float cy1, float cx2, float cy2)
    {
        var i = frame * ValueCount + value;
        Kinds[i] = CurveKind.Bezier;
        // Times outside the segment would make the curve run backwards in time.
        var t0 = Times[frame];
        var t1 = frame + 1 < FrameCount ? Times[frame + 1] : t0;
        Bezier[i * 4] = Math.Clamp(cx1, t0, Math.Max(t0, t1));
        Bezier[i * 4 + 1] = cy1;
        Bezier[i * 4 + 2] = Math.Clamp(cx2, t0, Math.Max(t0, t1));
        Bezier[i * 4 + 3] = cy2;
    }

    /// <summary>The key at or before time; -1 before the first key.</summary>
    public int FrameAt(float time)
    {
        var times = Times;
        if (times.Length == 0 || time < times[0])
            return -1;
        int lo = 0, hi = times.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (times[mid] <= time)
                lo = mid;
            else
                hi = mid - 1;
        }
        return lo;
    }

    /// <summary>The value at a time within or after the key frame (the last key's value holds after it).</summary>
    public float Evaluate(int frame, int value, float time)
    {
        var i = frame * ValueCount + value;
        var v0 = Values[i];
        if (frame + 1 >= FrameCount)
            return v0;
        var kind = Kinds[i];
        if (kind == CurveKind.Stepped)
            return v0;
        var t0 = Times[frame];
        var t1 = Times[frame + 1];
        var v1 = Values[i + ValueCount];
        if (t1 <= t0)
            return v1;
        if (kind == CurveKind.Linear)
            return v0 + (v1 - v0) * (time - t0) / (t1 - t0);
        var b = i * 4;
        return BezierValue(t0, v0, Bezier[b], Bezier[b + 1], Bezier[b + 2], Bezier[b + 3], t1, v1, time);
    }

    /// <summary>The fraction of the way from key frame to the next at time, shaped by the curve (values 0 to 1).</summary>
    public float Percent(int frame, float time)
    {
        if (frame + 1 >= FrameCount)
            return 1;
        var kind = Kinds[frame * ValueCount];
        if (kind == CurveKind.Stepped)
            return 0;
        var t0 = Times[frame];
        var t1 = Times[frame + 1];
        if (t1 <= t0)
            return 1;
        if (kind == CurveKind.Linear)
            return (time - t0) / (t1 - t0);
        var b = frame * ValueCount * 4;
        return BezierValue(t0, 0, Bezier[b], Bezier[b + 1], Bezier[b + 2], Bezier[b + 3], t1, 1, time);
    }

    /// <summary>The y of a cubic Bezier from (x0, y0) to (x3, y3) at the parameter where its x equals x.</summary>
    public static float BezierValue(float x0, float y0, float x1, float y1, float x2, float y2, float x3, float y3, float x) =>
        CubicBezier.ValueAt(x0, y0, x1, y1, x2, y2, x3, y3, x);
}
