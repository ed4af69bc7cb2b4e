using Gravenhold.Engine.Core;
using Gravenhold.Engine.Input;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.DevTools;

/// <summary>
/// The popup harness: the top-row keys 1 to 4 open the first four popups of <see cref="baseBoxes"/> through the
/// popup framework, and Delete closes every open popup, top first. A key past the end of the list does nothing.
/// </summary>
public sealed class Context : Behaviour
{
    private static readonly Key[] ShowKeys = [Key.D1, Key.D2, Key.D3, Key.D4];

    public List<BaseBox?> baseBoxes = new();

    protected override void Update()
    {
        var input = World.Input;
        for (int i = 0; i < ShowKeys.Length; i++)
            if (input.GetKeyDown(ShowKeys[i])) ShowPopup(i);
        if (input.GetKeyDown(Key.Delete)) ClosePopupAll();
    }

    public void ShowPopup(int indexBox)
    {
        if (indexBox < 0 || indexBox >= baseBoxes.Count) return;
        var box = baseBoxes[indexBox];
        if (box == null || box.IsDestroyed) return;
        box.Show();
    }

    public void ClosePopupAll() => BaseScenes.CloseAll();
}
