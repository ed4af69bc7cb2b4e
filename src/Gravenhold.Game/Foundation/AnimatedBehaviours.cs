using System.Numerics;
using Gravenhold.Engine.Animation;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Rendering;
using Gravenhold.Engine.Tweening;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;

namespace Gravenhold.Game.Foundation;

/// <summary>
/// A show-hide cycle in game time: grows to <see cref="scale"/> in 0.5 s, stays <see cref="duration"/> s,
/// shrinks to nothing in 0.5 s, stays hidden <see cref="delay"/> s, and again.
/// </summary>
public sealed class AutoScaleByTime : Behaviour
{
    public float scale = 1f;
    public float duration = 5f;
    [NonSerialized] public float _curDuration;
    public float delay = 2f;
    [NonSerialized] public float _currentDelay;
    [NonSerialized] public bool _isShow = true;

    protected override void Start() => Show();

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (_curDuration > 0f) _curDuration -= dt;
        else if (_isShow)
        {
            _isShow = false;
            _currentDelay = delay;
            Transform.ScaleTo(0f, 0.5f).SetEase(Ease.InBack);
        }
        if (_currentDelay > 0f)
        {
            _currentDelay -= dt;
            return;
        }
        if (!_isShow) Show();
    }

    private void Show()
    {
        _isShow = true;
        _curDuration = duration;
        _currentDelay = 0f;
        Transform.ScaleTo(scale, 0.5f);
    }
}

/// <summary>
/// Turns its image by <see cref="speed"/> degrees a frame at 60 frames per second (the same turn per second at any
/// frame rate) and pulses its opacity (a highlight ring).
/// </summary>
public sealed class RotateObj : Behaviour
{
    public float speed = 1f;
    public Image? imgRotator;
    public bool isFade;
    public float valueFade;

    protected override void Start() => imgRotator = GetComponent<Image>() ?? imgRotator;

    protected override void Update()
    {
        Transform.Rotate(new Vector3(0f, 0f, speed * 60f * Time.DeltaTime));
        float step = Time.DeltaTime * 0.6f;
        if (!isFade)
        {
            valueFade += step;
            if (valueFade >= 0.7f)
            {
                valueFade = 0.7f;
                isFade = true;
            }
        }
        else
        {
            valueFade -= step;
            if (valueFade <= 0f)
            {
                valueFade = 0f;
                isFade = false;
            }
        }
        if (imgRotator != null) imgRotator.Color = new Color(1f, 0.9f, 0.175f, 1f - valueFade);
    }
}

/// <summary>A field treasure that opens with its animation and shows a flash from effects pool 0.</summary>
public sealed class Treasure : Behaviour
{
    public TreasureScriptable[] treasureData = [];
    public Animator? anim;
    public Transform? itemChild;
    public int _type;

    public void Open()
    {
        anim?.SetTrigger("Open");
        // The roll picks an item of the treasure's band; nothing grants or shows it.
        if (_type < 0 || _type >= treasureData.Length) return;
        var data = treasureData[_type];
        int roll = World.Random.Range(0, 1000);
        int band = -1;
        for (int i = 0; i < data.rates.Length; i++)
            if (data.rates[i].x <= roll && roll <= data.rates[i].y) band = i;
        var list = band switch { 0 => data.listNormalItem, 1 => data.listRareItem, 2 => data.listEpicItem, _ => [] };
        if (list.Length > 0) World.Random.Range(0, list.Length);
    }

    public void OpenComplete()
    {
        var pools = this.Game.Pools;
        if (pools != null && pools.fxPool.Length > PoolIndex.Fx.TreasureFlash && pools.fxPool[PoolIndex.Fx.TreasureFlash] != null)
        {
            var flash = pools.fxPool[PoolIndex.Fx.TreasureFlash].GetObject();
            if (flash != null)
            {
                flash.Transform.Position = Transform.Position;
                flash.SetActive(true);
            }
        }
        itemChild?.ScaleTo(Vector3.One, 0.5f).SetEase(Ease.OutElastic);
    }
}

/// <summary>
/// Scrolls a texture of its model across the surface: each frame the offset of the texture "_MainTex" of material
/// slot <see cref="targetMaterialSlot"/> moves by <see cref="scrollSpeed"/> times the frame time.
/// </summary>
public sealed class AutoScrollUV : Behaviour
{
    public const string MainTexture = "_MainTex";

    public int targetMaterialSlot;
    public Vector2 scrollSpeed;
    public ModelRenderer? rend;
    public Vector2 offset;

    protected override void Start()
    {
        rend = GetComponent<ModelRenderer>() ?? rend;
        if (rend != null) offset = rend.GetTextureOffset(targetMaterialSlot, MainTexture);
    }

    protected override void Update()
    {
        if (rend == null) return;
        offset += scrollSpeed * Time.DeltaTime;
        rend.SetTextureOffset(targetMaterialSlot, MainTexture, offset);
    }
}
