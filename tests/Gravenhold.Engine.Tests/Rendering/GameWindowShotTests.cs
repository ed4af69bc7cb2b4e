namespace Gravenhold.Engine.Tests.Rendering;

/// <summary>Runs only when the window test has taken the game's two screenshots, home and battle.</summary>
public sealed class GameWindowShotFactAttribute : FactAttribute
{
    public const string Home = "GRAVENHOLD_HOME_SHOT";
    public const string Battle = "GRAVENHOLD_BATTLE_SHOT";

    public GameWindowShotFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Home)) || string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Battle)))
            Skip = $"No game window screenshots ({Home} and {Battle} are not set).";
    }
}

/// <summary>
/// Compares the window test's two frames of the game itself: the home screen as it opens, and the same game a few
/// seconds after a click on the battle button where it is drawn. Before the click the big green battle button
/// stands at the bottom centre and no castle health bar is shown; after it the button has gone, the castle's red
/// health bar is up at the top left and the camera has moved to the battlefield.
/// </summary>
public class GameWindowShotTests
{
    // Where the home screen draws the battle button at 1280x720, and where the battle panel draws the castle's health.
    private static readonly (int X0, int Y0, int X1, int Y1) BattleButton = (500, 600, 780, 690);
    private static readonly (int X0, int Y0, int X1, int Y1) HealthBar = (150, 30, 350, 56);

    [GameWindowShotFact]
    public void A_click_on_the_battle_button_takes_the_home_screen_to_the_battle_view()
    {
        var home = Load(GameWindowShotFactAttribute.Home);
        var battle = Load(GameWindowShotFactAttribute.Battle);

        Assert.True(Share(home, BattleButton, IsButtonGreen) > 0.5, $"home: battle button green {Share(home, BattleButton, IsButtonGreen):0.00}");
        Assert.True(Share(home, HealthBar, IsRed) < 0.1, $"home: health bar red {Share(home, HealthBar, IsRed):0.00}");

        Assert.True(Share(battle, BattleButton, IsButtonGreen) < 0.15, $"battle: battle button green {Share(battle, BattleButton, IsButtonGreen):0.00}");
        Assert.True(Share(battle, HealthBar, IsRed) > 0.5, $"battle: health bar red {Share(battle, HealthBar, IsRed):0.00}");

        int changed = 0;
        for (int i = 0; i < home.Rgba.Length; i += 4)
            if (Math.Abs(home.Rgba[i] - battle.Rgba[i]) + Math.Abs(home.Rgba[i + 1] - battle.Rgba[i + 1]) + Math.Abs(home.Rgba[i + 2] - battle.Rgba[i + 2]) > 60)
                changed++;
        Assert.True(changed > home.Rgba.Length / 4 / 4, $"only {changed} pixels changed: the view did not move");
    }

    private static (int Width, int Height, byte[] Rgba) Load(string variable)
    {
        var shot = Png.Decode(File.ReadAllBytes(Environment.GetEnvironmentVariable(variable)!));
        Assert.Equal(1280, shot.Width);
        Assert.Equal(720, shot.Height);
        return shot;
    }

    private static double Share((int Width, int Height, byte[] Rgba) shot, (int X0, int Y0, int X1, int Y1) r, Func<float, float, float, bool> test)
    {
        int hits = 0, total = 0;
        for (int y = r.Y0; y < r.Y1; y++)
            for (int x = r.X0; x < r.X1; x++)
            {
                int i = (y * shot.Width + x) * 4;
                var (h, s, v) = Hsv(shot.Rgba[i], shot.Rgba[i + 1], shot.Rgba[i + 2]);
                if (test(h, s, v)) hits++;
                total++;
            }
        return hits / (double)total;
    }

    // The button's green (hue about 110, strongly saturated) is deeper than the meadow's yellow-green.
    private static bool IsButtonGreen(float h, float s, float v) => h is > 95f and < 130f && s > 0.5f && v > 0.55f;

    private static bool IsRed(float h, float s, float v) => (h < 15f || h > 345f) && s > 0.5f && v > 0.5f;

    private static (float Hue, float Saturation, float Value) Hsv(int r, int g, int b)
    {
        float rf = r / 255f, gf = g / 255f, bf = b / 255f;
        float max = Math.Max(rf, Math.Max(gf, bf)), min = Math.Min(rf, Math.Min(gf, bf));
        float d = max - min;
        float h = d < 1e-5f ? 0f : max == rf ? 60f * (((gf - bf) / d + 6f) % 6f) : max == gf ? 60f * ((bf - rf) / d + 2f) : 60f * ((rf - gf) / d + 4f);
        return (h, max > 0f ? d / max : 0f, max);
    }
}
