/*
 * Builds one canvas in a headless world and takes three figures from it in turn: the pointer
 * moving, the pointer still and the list scrolling. The scene is laid out and ticked twice before
 * the first, and each measured step ticks the host before it builds the draw list, so the list
 * follows that tick's changes. The figures share one host, so their order counts: each starts from
 * the state the one before it left.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Hosting;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;

namespace Gravenhold.Bench;

/// <summary>
/// A home screen's interface: a header, a scroll view of 60 rows (311 live nodes) (icon, rich-text label, button) under a vertical
/// layout with a fitter, a few popups kept inactive, and world-space head bars. Per frame: the pointer moves over
/// it (hit-testing each frame), the frame ticks (pointer pass and layout pass), and the draw list is built, as the
/// backend does. Once warm, nothing changed means nothing is allocated.
/// </summary>
public static class UiBench
{
    public static void Run()
    {
        var options = new EngineOptions { DataDirectory = BenchRunner.TempDataDir(), LogToConsole = false, LogToFile = false, Seed = 1 };
        using var host = new HeadlessHost(options);
        var world = host.World;
        var scene = world.Scenes.ActiveScene;
        var canvas = scene.Add(UiObject.CreateCanvas("Canvas"));

        var header = UiObject.Create("Header", canvas.Transform);
        header.Rect().Place(new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -40f), new Vector2(0f, 80f));
        header.Add<Image>();
        for (int i = 0; i < 3; i++)
        {
            var cell = UiObject.Create("Cell" + i, header.Transform);
            // Cells step by 220 and are 200 wide, which leaves gaps of 20: x is 120, 340 and 560.
            cell.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(120f + i * 220f, 0f), new Vector2(200f, 60f));
            cell.Add<Image>(im => im.Sprite = "cell");
            var label = UiObject.Create("Value", cell.Transform);
            label.Rect().Stretch();
            label.Add<Text>(t => t.Value = "<sprite name=\"0\"> 1,234,567");
        }

        var viewport = UiObject.Create("Viewport", canvas.Transform);
        viewport.Rect().Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, -40f), new Vector2(600f, 520f));
        viewport.Add<Image>();
        viewport.Add<RectMask>();
        var content = UiObject.Create("Content", viewport.Transform);
        // The height starts at zero because the fitter sets it: 60 rows of 90, 59 gaps of 8 and
        // padding of 10 at both ends make 5,892, far more than the viewport's 520, so there is
        // plenty to scroll.
        content.Rect().Place(new Vector2(0f, 1f), Vector2.One, Vector2.Zero, new Vector2(0f, 0f), pivot: new Vector2(0.5f, 1f));
        content.Add<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 8f;
            g.Padding = new Padding(10f);
            g.ChildControlWidth = true;
            g.ChildForceExpandWidth = true;
        });
        content.Add<ContentSizeFitter>(c => c.VerticalFit = FitMode.PreferredSize);
        var view = viewport.Add<ScrollRect>(s =>
        {
            s.Content = content.Rect();
            s.Horizontal = false;
        });
        for (int i = 0; i < 60; i++)
        {
            var row = UiObject.Create("Row" + i, content.Transform);
            row.Rect().SizeDelta = new Vector2(560f, 90f);
            row.Add<Image>(im => im.Type = ImageType.Sliced);
            var icon = UiObject.Create("Icon", row.Transform);
            icon.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(70f, 70f));
            icon.Add<Image>(im => im.Sprite = "hero" + i % 8);
            var name = UiObject.Create("Name", row.Transform);
            name.Rect().Place(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(40f, 0f), new Vector2(-200f, 60f));
            name.Add<Text>(t =>
            {
                // Each row has its own text and markup: row 37 reads Hero 37, Lv 7, Damage 1369.
                t.Value = $"<b>Hero {i}</b> <color=#1FA92A>Lv {i % 30}</color>\n<size=18>Damage {i * 37}</size>";
                t.FontSize = 22f;
            });
            var button = UiObject.Create("Upgrade", row.Transform);
            button.Rect().Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-70f, 0f), new Vector2(110f, 50f));
            button.Add<Image>();
            button.Add<Button>().OnClick.AddListener(() => { });
            var fill = UiObject.Create("Cooldown", button.Transform);
            fill.Rect().Stretch();
            // The fill covers its whole button, so it is kept out of hit-testing to let the
            // pointer reach the button beneath.
            fill.Add<Image>(im => { im.Type = ImageType.Filled; im.FillAmount = 0.4f; im.RaycastTarget = false; });
        }

        for (int p = 0; p < 6; p++)
        {
            var popup = UiObject.Create("Popup" + p, canvas.Transform);
            popup.Rect().Stretch();
            popup.Add<Image>(im => im.Color = new Color(0f, 0f, 0f, 0.6f));
            popup.Add<CanvasGroup>();
            for (int k = 0; k < 20; k++) UiObject.Create("Part" + k, popup.Transform).Add<Image>();
            // Takes the popup's 20 parts out of play with it, so the six popups add 126 objects
            // that exist but are not live.
            popup.SetActive(false);
        }
        world.Ui.ForceLayout();
        host.Tick(2);

        int frame = 0;
        BenchRunner.Report("ui: 311 live nodes, pointer moving, draw list", BenchRunner.Measure(() =>
        {
            // Sweeps x from 400 to 799, one unit a frame, then jumps back; the pointer is set
            // before the tick so that this tick hit-tests the new place.
            float x = 400f + frame % 400;
            world.Input.SetPointer(new Vector2(x, 400f), held: false);
            host.Tick();
            var items = world.Ui.BuildDrawList();
            // An empty list would give a fast but meaningless figure, so the run stops instead.
            if (items.Count == 0) throw new InvalidOperationException("nothing drawn");
            frame++;
        }));

        BenchRunner.Report("ui: 311 live nodes, still pointer, draw list", BenchRunner.Measure(() =>
        {
            // No pointer is set here, so it rests where the last frame of the run before put it.
            host.Tick();
            world.Ui.BuildDrawList();
        }));

        view.VerticalNormalizedPosition = 1f;
        BenchRunner.Report("ui: scroll view coasting", BenchRunner.Measure(() =>
        {
            // Set anew each frame, so the speed does not die away during the run; once the
            // position falls below 0.05 the view goes back to 1 and coasts through the list again.
            view.Velocity = new Vector2(0f, 800f);
            host.Tick();
            world.Ui.BuildDrawList();
            if (view.VerticalNormalizedPosition < 0.05f) view.VerticalNormalizedPosition = 1f;
        }));
    }
}
