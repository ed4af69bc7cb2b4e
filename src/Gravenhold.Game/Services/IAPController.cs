using Gravenhold.Engine.Core;
using Gravenhold.Game.Data;

namespace Gravenhold.Game.Services;

/// <summary>
/// The shop's controller, a scene object of the main scene. So far it reads the shop configuration at scene
/// start; the pack lists and sale offers that use it come with the shop.
/// </summary>
public sealed class IAPController : Behaviour
{
    private static IAPController? s_instance
    {
        get => WorldSlot<IAPController>.Current;
        set => WorldSlot<IAPController>.Current = value;
    }

    /// <summary>The controller of the running world; the first one made stays the instance.</summary>
    public static IAPController? Instance => s_instance is { IsDestroyed: false } i ? i : null;

#pragma warning disable IDE1006 // the shop's names as its screens read them
    /// <summary>The custom sale offer is on.</summary>
    public bool m_On_Sale_Inapp_Custom;

    /// <summary>The automatic sale offer is on.</summary>
    public bool m_On_Auto_Sale_Inapp = true;
#pragma warning restore IDE1006

    /// <summary>The short id of the sale pack that the custom offer shows; null when remote configuration names none.</summary>
    public string? CustomSalePackId { get; private set; }

    /// <summary>The remote pack list, when remote configuration gave a non-empty one; the shop's pack data takes it.</summary>
    public string? RemoteShopConfig { get; private set; }

    /// <summary>The remote sale-pack list, when remote configuration gave a non-empty one.</summary>
    public string? RemoteSaleShopConfig { get; private set; }

    protected override void Awake()
    {
        var current = s_instance;
        if (current != null && current != this && !current.IsDestroyed && ReferenceEquals(current.WorldOrNull, World)) return;
        s_instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    /// <summary>The controller's start step, called once by the battle controller at scene start.</summary>
    public void Init() => GetDataShopConfig();

    /// <summary>Reads the shop configuration in five guarded steps; a failed step is logged and the next one runs.</summary>
    public void GetDataShopConfig()
    {
        Guarded(Constant.REMOTE_CONFIG_ON_SALE_SHOP_IAP_CUSTOM, () => m_On_Sale_Inapp_Custom = OrveltRemoteConfig.GetBoolConfig(Constant.REMOTE_CONFIG_ON_SALE_SHOP_IAP_CUSTOM, false));
        Guarded(Constant.REMOTE_CONFIG_SALE_SHOP_IAP_CUSTOM, () => CustomSalePackId = OrveltRemoteConfig.GetStringConfig(Constant.REMOTE_CONFIG_SALE_SHOP_IAP_CUSTOM));
        Guarded(Constant.REMOTE_CONFIG_ON_AUTO_SALE_SHOP_IAP, () => m_On_Auto_Sale_Inapp = OrveltRemoteConfig.GetBoolConfig(Constant.REMOTE_CONFIG_ON_AUTO_SALE_SHOP_IAP, true));
        Guarded(Constant.REMOTE_CONFIG_SHOP_IAP, () =>
        {
            var text = OrveltRemoteConfig.GetStringConfig(Constant.REMOTE_CONFIG_SHOP_IAP);
            if (!string.IsNullOrEmpty(text)) RemoteShopConfig = text;
        });
        Guarded(Constant.REMOTE_CONFIG_SALE_SHOP_IAP, () =>
        {
            var text = OrveltRemoteConfig.GetStringConfig(Constant.REMOTE_CONFIG_SALE_SHOP_IAP);
            if (!string.IsNullOrEmpty(text)) RemoteSaleShopConfig = text;
        });
    }

    private void Guarded(string key, Action read)
    {
        try
        {
            read();
        }
        catch (Exception)
        {
            Log.Error("Error get remote config " + key);
        }
    }
}
