using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.UI.Home;

/// <summary>The tab group a <see cref="UIToggleButton"/> belongs to (the shop's tabs).</summary>
public interface IUIToggleGroup
{
    void Subscrice(UIToggleButton button);

    void OnTabSelected(UIToggleButton button);

    void ResetTabs();
}

/// <summary>
/// One tab button of a tab group: a click selects it through the group, the pointer leaving it resets the group's
/// looks, and the group switches its title's colour and font between the selected and unselected look.
/// </summary>
public sealed class UIToggleButton : Behaviour, IPointerClickHandler, IPointerExitHandler
{
    /// <summary>The group, as the component that implements <see cref="IUIToggleGroup"/>.</summary>
    public Component? m_UIToggleGroup;
    public Image? m_Backgroud;
    public Text? m_Title;
    [NonSerialized] public Action? onSelected;
    [NonSerialized] public Action? onDeSelected;
    public Color m_TabSelectColor = Color.White;
    public Color m_TabUnSelectColor = Color.White;

    /// <summary>The title's font for each look.</summary>
    public string? m_TabSelectMaterial;
    public string? m_TabUnSelectMaterial;

    private IUIToggleGroup? Group => m_UIToggleGroup as IUIToggleGroup;

    protected override void Start() => Group?.Subscrice(this);

    public void OnPointerClick(PointerEventData e) => Group?.OnTabSelected(this);

    public void OnPointerExit(PointerEventData e) => Group?.ResetTabs();

    public void Selected() => onSelected?.Invoke();

    public void DeSelected() => onDeSelected?.Invoke();

    public void ChangeTextColor(Color color)
    {
        if (m_Title != null) m_Title.Color = color;
    }

    public void ChangeMaterial(string? material)
    {
        if (m_Title != null) m_Title.Font = material;
    }
}
