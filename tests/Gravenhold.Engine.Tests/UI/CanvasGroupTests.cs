using System.Numerics;
using Gravenhold.Engine.UI;

namespace Gravenhold.Engine.Tests.UI;

public class CanvasGroupTests
{
    // Outer group on the panel, inner group on the row, a button in the row.
    [Theory]
    [InlineData(1f, true, true, 1f, true, true, false, 1f, true, true)]
    [InlineData(0.5f, true, true, 0.5f, true, true, false, 0.25f, true, true)]
    [InlineData(1f, false, true, 1f, true, true, false, 1f, false, true)]
    [InlineData(1f, true, false, 1f, true, true, false, 1f, true, false)]
    [InlineData(1f, true, true, 0.8f, false, true, false, 0.8f, false, true)]
    [InlineData(0.5f, false, false, 0.8f, true, true, true, 0.8f, true, true)]
    [InlineData(0.5f, true, true, 0.8f, true, false, true, 0.8f, true, false)]
    public void Groups_combine_down_the_hierarchy(
        float outerAlpha, bool outerInteractable, bool outerBlocks,
        float innerAlpha, bool innerInteractable, bool innerBlocks, bool innerIgnoresParents,
        float alpha, bool interactable, bool blocks)
    {
        using var f = new UiFixture();
        var panel = f.Box("Panel", null, new Vector2(0.5f), new Vector2(500f, 300f));
        panel.GetComponent<Image>()!.RaycastTarget = false;
        var outer = panel.Add<CanvasGroup>();
        outer.Alpha = outerAlpha;
        outer.Interactable = outerInteractable;
        outer.BlocksRaycasts = outerBlocks;
        var row = UiObject.Create("Row", panel.Transform);
        var inner = row.Add<CanvasGroup>();
        inner.Alpha = innerAlpha;
        inner.Interactable = innerInteractable;
        inner.BlocksRaycasts = innerBlocks;
        inner.IgnoreParentGroups = innerIgnoresParents;
        var button = f.ButtonAt("Button", row.Transform, Vector2.Zero, new Vector2(100f, 50f));
        button.Transition = SelectableTransition.None;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        var state = CanvasGroup.StateOf(button.Transform);
        Assert.Equal(alpha, state.Alpha, 4);
        Assert.Equal(interactable, state.Interactable);
        Assert.Equal(blocks, state.BlocksRaycasts);
        Assert.Equal(interactable, button.IsInteractable());

        var item = Assert.Single(f.World.Ui.BuildDrawList(), i => i.Graphic.SceneObject == button.SceneObject);
        Assert.Equal(alpha, item.Color.A, 4);

        var centre = RectUtility.GetScreenCenter(button.RectTransform());
        Assert.Equal(blocks, f.World.Ui.IsPointerOverUiAt(centre));
        f.T.Host.Tap(centre);
        Assert.Equal(interactable && blocks ? 1 : 0, clicks);
    }
}

internal static class ComponentRect
{
    public static RectTransform RectTransform(this Selectable s) => (RectTransform)s.Transform;
}
