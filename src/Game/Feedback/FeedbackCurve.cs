namespace Fletch.Game.Feedback;

/// <summary>The shapes the feedback effects are timed by, each of a progress that runs from 0 to 1.</summary>
public static class FeedbackCurve
{
    /// <summary>Grows from 0 past 1 (about 1.1 at two thirds) and settles on 1: a pop-in.</summary>
    public static float PopIn(float u)
    {
        if (u >= 1f) return 1f;
        if (u <= 0f) return 0f;
        const float c = 1.70158f;
        float v = u - 1f;
        return 1f + (c + 1f) * v * v * v + c * v * v;
    }

    /// <summary>1 until <paramref name="fadeFrom"/>, then down to 0 at 1 along a straight line.</summary>
    public static float FadeOut(float u, float fadeFrom)
    {
        if (u <= fadeFrom) return 1f;
        if (u >= 1f) return 0f;
        return 1f - (u - fadeFrom) / (1f - fadeFrom);
    }

    /// <summary>1 at the start, down to 0 at 1 with the square of what is left: a flash that dies quickly.</summary>
    public static float Fade(float u)
    {
        if (u <= 0f) return 1f;
        if (u >= 1f) return 0f;
        float left = 1f - u;
        return left * left;
    }
}
