using Gravenhold.Engine.Core;
using Gravenhold.Game.UI.Heroes;

namespace Gravenhold.Game.Scenes.Widgets;

/// <summary>
/// The hero preview's model holder, in front of the home camera:
/// <code>
/// Main Camera
///   HeroPreviewSpot              the spot moved between the heroes screen's place and the inventory's
///     HeroesRotator              the holder its loaders stand a roster model in (its first child is the model)
///     Effect, LevelUpEffect      golden motes, both off
/// </code>
/// </summary>
public static class HeroesRotatorBuilder
{
    public static HeroesRotator Build(Scene scene, Transform homeCamera, Transform roster)
    {
        var spot = scene.Create("HeroPreviewSpot");
        spot.Transform.SetParent(homeCamera, worldPositionStays: false);
        var holder = spot.AddChild("HeroesRotator");
        var effect = FigureStandBuilder.Glow(spot);
        effect.Name = "Effect";
        effect.SetActive(false);
        var levelUp = FigureStandBuilder.Glow(spot);
        levelUp.Name = "LevelUpEffect";
        levelUp.SetActive(false);
        var rotator = holder.Add<HeroesRotator>(r =>
        {
            r.m_Prefabs = roster;
            r.m_DefaultTransform = spot.Transform;
            r.m_Effect = effect;
            r.m_EffectHeroLevelUp = levelUp;
        });
        spot.Transform.LocalPosition = rotator.m_HeroModalPos;
        return rotator;
    }
}
