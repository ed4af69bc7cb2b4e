using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Tests.UI.Home;

namespace Gravenhold.Game.Tests.UI;

/// <summary>
/// The home and battle screens laid out at the window sizes a player uses, checked through the interface model:
/// every control the player can see stays inside the window and none covers another.
/// </summary>
public sealed class ScreenLayoutTests
{
    /// <summary>A late save with gold to spend: every home button, badge and upgrade arrow is up, every team slot open.</summary>
    private static void EverythingUnlocked(Engine.Storage.KeyValueStore s)
    {
        s.SetInt(Constant.PLAYER_CURRENT_WAVE, 60);
        s.SetInt(Constant.PLAYER_CASTLE_LEVEL, 60);
        s.SetLong(Constant.PLAYER_GOLD, 10_000_000);
    }

    /// <summary>The home buttons that come and go with offers and videos, all shown at once.</summary>
    private static void ShowEveryHomeButton(MainScene w)
    {
        w.Modal.ActiveLuckeySpin(true);
        w.Modal.ActiveHonor(true);
        w.Modal.ActiveSale(true);
    }

    /// <summary>The objects whose rectangles must stay apart: the buttons and the read-outs beside them.</summary>
    private static readonly string[] ReadOuts = ["CastleBars", "WaveBar", "BossIcon", "Gold", "Crystal", "Level", "ExpBar", "Arrow", "Dot", "Badge", "ManaCost"];

    private static float Opacity(Transform t)
    {
        float alpha = 1f;
        for (Transform? p = t; p != null; p = p.Parent)
        {
            var group = p.SceneObject.GetComponent<CanvasGroup>();
            if (group == null) continue;
            alpha *= group.Alpha;
            if (group.IgnoreParentGroups) break;
        }
        return alpha;
    }

    private static List<(string Name, Transform Transform, UiRect Rect)> VisibleControls(MainScene w)
    {
        w.World.Ui.ForceLayout();
        var canvas = w.Gm.uiCanvas!;
        var found = new List<(string, Transform, UiRect)>();
        void Walk(Transform t)
        {
            if (!t.SceneObject.ActiveSelf || Opacity(t) <= 0.01f) return;
            bool control = t.SceneObject.GetComponent<Button>() != null || t.SceneObject.GetComponent<Gravenhold.Game.UI.Battle.UIButtonSkill>() != null
                || ReadOuts.Contains(t.SceneObject.Name);
            if (control && t is RectTransform rt)
            {
                found.Add((t.SceneObject.Name, t, RectUtility.GetScreenRect(rt)));
            }
            foreach (var child in t.Children) Walk(child);
        }
        Walk(canvas);
        return found;
    }

    private static bool IsWithin(Transform inner, Transform outer)
    {
        for (Transform? p = inner; p != null; p = p.Parent)
            if (ReferenceEquals(p, outer)) return true;
        return false;
    }

    /// <summary>
    /// Pieces drawn as one: a card's upgrade arrow on its corner, and the level disc on the end of its experience bar.
    /// </summary>
    private static bool OneWidget((string Name, Transform Transform, UiRect Rect) a, (string Name, Transform Transform, UiRect Rect) b) =>
        (a.Name is "Arrow" or "Dot" or "Badge" && ReferenceEquals(a.Transform.Parent, b.Transform.Parent))
        || (a.Name == "Level" && b.Name == "ExpBar");

    private static void AssertApartAndOnScreen(List<(string Name, Transform Transform, UiRect Rect)> controls, Vector2 window, string where)
    {
        Assert.NotEmpty(controls);
        var problems = new List<string>();
        foreach (var (name, _, r) in controls)
        {
            if (r.XMin < -0.5f || r.YMin < -0.5f || r.XMax > window.X + 0.5f || r.YMax > window.Y + 0.5f)
                problems.Add($"{name} {r.XMin:0},{r.YMin:0}-{r.XMax:0},{r.YMax:0} leaves the window");
        }
        for (int i = 0; i < controls.Count; i++)
        {
            for (int j = i + 1; j < controls.Count; j++)
            {
                var a = controls[i];
                var b = controls[j];
                // A button's own badge, label or chip belongs to it.
                if (IsWithin(a.Transform, b.Transform) || IsWithin(b.Transform, a.Transform)) continue;
                if (OneWidget(a, b) || OneWidget(b, a)) continue;
                var overlap = UiRect.FromMinMax(Vector2.Max(a.Rect.Min, b.Rect.Min), Vector2.Min(a.Rect.Max, b.Rect.Max));
                // Rounded corners that touch are no overlap; a pixel of anti-aliasing neither.
                if (overlap.Width > 1.5f && overlap.Height > 1.5f)
                    problems.Add($"{a.Name} and {b.Name} overlap by {overlap.Width:0}x{overlap.Height:0}");
            }
        }
        Assert.True(problems.Count == 0, where + ":\n" + string.Join("\n", problems));
    }

    /// <summary>Slot and form of a full team: castle heroes on the wall, two on the field, the machine (whose skill is passive).</summary>
    private static readonly (int slot, int form, int originalId)[] FullTeam =
        [(0, 0, 0), (1, 1, 1), (2, 6, 6), (3, 7, 7), (5, 8, 8), (6, 9, 9), (7, 13, 13), (8, 14, 14), (4, 2, 2), (9, 10, 10), (10, 34, 34)];

    /// <summary>
    /// At home every open team slot is in view: the place of its hero, feet to head, inside the window and under no
    /// control, and the slot's button at that hero's feet.
    /// </summary>
    private static void AssertSlotsInViewAtHome(MainScene w, List<(string Name, Transform Transform, UiRect Rect)> controls, Vector2 window, string where)
    {
        var cam = w.Gm.mainCam!;
        var bar = Gravenhold.Game.UI.Heroes.HeroSlotManagerUI.s_Instance!;
        float unit = window.Y / ((RectTransform)w.Gm.uiCanvas!).Size.Y;
        var problems = new List<string>();
        Assert.Equal(w.Gm.heroSlotParent!.ChildCount, bar.m_ListHeroSlotIndex.Count(b => b.SceneObject.ActiveInHierarchy));
        for (int i = 0; i < bar.m_ListHeroSlotIndex.Count; i++)
        {
            var button = bar.m_ListHeroSlotIndex[i];
            var slot = w.Gm.heroSlotParent!.GetChild(i);
            var feet = cam.WorldToScreenPoint(slot.Position);
            var at = new Vector2(feet.X, feet.Y);
            var drawn = RectUtility.GetScreenCenter(button.SceneObject.Rect());
            var expected = at + new Vector2(0f, button.ButtonDrop(i) * unit);
            if (Vector2.Distance(drawn, expected) > 2f) problems.Add($"slot {i}'s button at {drawn} is {Vector2.Distance(drawn, at):0} px from its hero's feet at {at}");
            var headPoint = cam.WorldToScreenPoint(slot.Position + new Vector3(0f, 1.6f, 0f));
            foreach (var (part, p) in new[] { ("feet", at), ("head", new Vector2(headPoint.X, headPoint.Y)) })
            {
                if (p.X < 0f || p.Y < 0f || p.X > window.X || p.Y > window.Y) problems.Add($"slot {i}'s hero's {part} off screen at {p}");
                else if (controls.FirstOrDefault(c => c.Rect.Contains(p)) is { Name: not null } c) problems.Add($"slot {i}'s hero's {part} under {c.Name} at {p}");
            }
        }
        Assert.True(problems.Count == 0, where + ":\n" + string.Join("\n", problems));
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(720, 720)]
    [InlineData(1100, 700)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    [InlineData(2560, 1080)]
    public void The_home_and_battle_controls_stay_on_screen_and_apart(int width, int height)
    {
        using var w = new MainScene(EverythingUnlocked);
        ShowEveryHomeButton(w);
        var window = new Vector2(width, height);
        w.World.Input.ScreenSize = window;
        w.Wait(1);
        var home = VisibleControls(w);
        AssertApartAndOnScreen(home, window, $"home at {width}x{height}");
        AssertSlotsInViewAtHome(w, home, window, $"home at {width}x{height}");

        // A hero in every team slot, each with its skill button.
        Gravenhold.Game.Heroes.HeroesManager.instance!.LendTeam(FullTeam);
        w.StartBattle();
        w.Wait(1);
        Assert.Equal(FullTeam.Length - 1, w.Buttons.skillBtnParent!.Children.Count(c => c.SceneObject.ActiveSelf));
        // The boss skull shows at the end of the wave bar on a boss wave.
        w.Hub.m_MainMenuModal!.m_UIButtonInGameManager!.SceneObject.Transform.FindDeep("WaveBar")!.SceneObject
            .GetComponent<Gravenhold.Game.UI.Framework.HealthBossInGameUI>()!.m_IconBoss!.Alpha = 1f;
        AssertBattleViewClear(w, window, $"battle at {width}x{height}");
    }

    /// <summary>The endless run adds its damage counter and its four skills to a full team's controls.</summary>
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_endless_controls_stay_on_screen_and_apart(int width, int height)
    {
        using var w = new MainScene(EverythingUnlocked);
        var window = new Vector2(width, height);
        w.World.Input.ScreenSize = window;
        w.Wait(0.5);
        Gravenhold.Game.Heroes.HeroesManager.instance!.LendTeam(FullTeam);
        w.Tap(w.Modal.m_ButtonEndlessCanvasGroup!.SceneObject.GetComponentInChildren<Button>()!);
        Assert.Equal(Gravenhold.Game.Battle.GameManager.GameMode.ENDLESSS, w.Gm.currentGameMode);
        w.Wait(0.5);
        ((Gravenhold.Game.UI.Battle.EndlessUIManager)w.Hub.endlessUIManager!).sellSkillPanel!.backObj!.DoOff();
        w.Wait(1);
        AssertBattleViewClear(w, window, $"endless at {width}x{height}");
    }

    /// <summary>
    /// The battle's controls apart and on screen, and the player's side in view and clear of them: every hero slot
    /// (feet and head) and every troop spot on the wall, and the ground just before the gate where the enemies fight it.
    /// </summary>
    private static void AssertBattleViewClear(MainScene w, Vector2 window, string where)
    {
        var controls = VisibleControls(w);
        AssertApartAndOnScreen(controls, window, where);
        var cam = w.Gm.mainCam!;
        var points = new List<(string, Vector3)>();
        foreach (var slot in w.Gm.heroSlotParent!.Children)
        {
            points.Add((slot.SceneObject.Name, slot.Position));
            points.Add((slot.SceneObject.Name + " head", slot.Position + new Vector3(0f, 1.6f, 0f)));
        }
        foreach (var spot in Gravenhold.Game.Heroes.ArcherManager.instance!.Transform.Children)
            points.Add((spot.SceneObject.Name, spot.Position + new Vector3(0f, 1.2f, 0f)));
        foreach (float x in new[] { -3.5f, -0.5f, 2.5f }) points.Add(("gate " + x, new Vector3(x, 1.4f, -4.4f)));
        var hidden = new List<string>();
        foreach (var (name, p) in points)
        {
            var sp = cam.WorldToScreenPoint(p);
            var at = new Vector2(sp.X, sp.Y);
            if (sp.Z <= 0f || at.X < 0f || at.Y < 0f || at.X > window.X || at.Y > window.Y) hidden.Add($"{name} off screen at {at}");
            else if (controls.FirstOrDefault(c => c.Rect.Contains(at)) is { Name: not null } c) hidden.Add($"{name} under {c.Name} at {at}");
        }
        Assert.True(hidden.Count == 0, $"{where}, the field:\n" + string.Join("\n", hidden));
    }
}
