namespace Gravenhold.Game.UI.Framework;

/// <summary>Screen aspect ratios (width / height) the tutorial compares against to place its arrows.</summary>
public static class ScreenRatioConstants
{
    public static readonly float Screen_Ratio_4_3 = 1.33f;
    public static readonly float Screen_Ratio_18_9 = 2f;
    public static readonly float Screen_Ratio_39_18 = 2.16f;
    public static readonly float Screen_Ratio_16_10 = 1.6f;
    public static readonly float Screen_Ratio_3_2 = 1.5f;
    public static readonly float Screen_Ratio_19_9 = 2.11f;
    public static readonly float Screen_Ratio_37_18 = 2.05f;
    public static readonly float Screen_Ratio_5_3 = 1.66f;

    /// <summary><paramref name="values"/> cut (not rounded) to <paramref name="digits"/> decimals.</summary>
    public static float Truncate(float values, int digits)
    {
        float p = MathF.Pow(10f, digits);
        return (float)(Math.Truncate((double)values * p) / p);
    }
}
