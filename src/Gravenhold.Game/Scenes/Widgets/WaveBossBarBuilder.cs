using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.Scenes.Widgets;

/// <summary>
/// The wave and boss bar at the top of the battle view:
/// <code>
/// WaveBar (HealthBossInGameUI)
///   Shadow, Face                 plum card
///   BossIcon (canvas group)      skull, shown for a boss
///   WaveText                     "Wave 12" or "BOSS"
///   Track
///     HealthBoss                 filled bar (orange; magenta for a boss)
/// </code>
/// </summary>
public static class WaveBossBarBuilder
{
    public static HealthBossInGameUI Build(SceneObject parent)
    {
        var bar = UiKit.Panel(parent, "WaveBar", UiPlace.Top(new Vector2(0f, -14f), new Vector2(400f, 84f))
            .PivotOnAnchor(), UiKit.Plum.WithAlpha(0.9f));

        var boss = UiKit.Node(bar, "BossIcon", UiPlace.Left(new Vector2(-6f, 0f), new Vector2(76f, 76f)));
        var group = boss.Add<CanvasGroup>(g => g.Alpha = 0f);
        UiKit.Icon(boss, "Skull", "skull", UiPlace.Center(Vector2.Zero, new Vector2(70f, 70f)));

        var caption = UiKit.Label(bar, "WaveText", "", 30f, Color.White, UiPlace.Top(new Vector2(0f, -26f), new Vector2(300f, 40f)),
            outline: true);

        var track = UiKit.Node(bar, "Track", UiPlace.Bottom(new Vector2(10f, 14f), new Vector2(320f, 20f)).PivotOnAnchor());
        track.Add<Image>(i =>
        {
            i.Sprite = "rounded";
            i.Type = ImageType.Sliced;
            i.Color = new Color(0f, 0f, 0f, 0.4f);
            i.RaycastTarget = false;
        });
        var fill = UiKit.Fill(track, "HealthBoss", 6f, 4f, 6f, 4f);
        var fillImage = fill.Add<Image>(i =>
        {
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Horizontal;
            i.FillOrigin = (int)HorizontalFillOrigin.Left;
            i.Color = UiKit.Orange;
            i.RaycastTarget = false;
        });

        return bar.Add<HealthBossInGameUI>(h =>
        {
            h.m_HealthBoss = fillImage;
            h.m_IconBoss = group;
            h.m_WaveText = caption;
        });
    }
}
