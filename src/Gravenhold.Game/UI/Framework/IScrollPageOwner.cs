namespace Gravenhold.Game.UI.Framework;

/// <summary>The popup that owns a <see cref="ScrollViewCustom"/> (the daily calendar): told which page's day to highlight.</summary>
public interface IScrollPageOwner
{
    /// <summary>Highlights the day of page <paramref name="index"/> (from 0); -1 with false while a drag is under way.</summary>
    void SetActiveEffectDaily(int index, bool isActive);
}
