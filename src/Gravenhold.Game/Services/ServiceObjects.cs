using Gravenhold.Engine.Core;

namespace Gravenhold.Game.Services;

/// <summary>The services' scene objects of the main scene, as its builder places them.</summary>
public static class ServiceObjects
{
    /// <summary>Adds the service starter, the rewarded-video service, the attribution starter and the shop controller under <paramref name="parent"/> (or as roots).</summary>
    public static void AddTo(Scene scene, Transform? parent = null)
    {
        Place<GameServices>(scene, parent, "GameServices");
        Place<RewardedAds>(scene, parent, "RewardedAds");
        Place<InitAttribution>(scene, parent, "InitAttribution");
        Place<IAPController>(scene, parent, "IAPController");
        if (scene.World.Options.DevelopmentMode) Place<DevTools.DevVideoTrigger>(scene, parent, "DevVideoTrigger");
        if (scene.World.Options.DevelopmentMode) Place<DevTools.DevRewardTrigger>(scene, parent, "DevRewardTrigger");
    }

    private static void Place<T>(Scene scene, Transform? parent, string name) where T : Component, new()
    {
        var obj = new SceneObject(name);
        obj.AddComponent<T>();
        if (parent != null) obj.Transform.SetParent(parent, worldPositionStays: false);
        else scene.Add(obj);
    }
}
