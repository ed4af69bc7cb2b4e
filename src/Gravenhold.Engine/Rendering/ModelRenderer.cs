using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;

namespace Gravenhold.Engine.Rendering;

/// <summary>
/// The root of a model built from assets/Models: its id, its tints and whether it shows and casts shadows.
/// The parts are child objects named as in the model file, so "Body/ArmR/Weapon" finds the weapon for the
/// animator and for fire points. Hiding a part is hiding its object, or <see cref="SetPartVisible"/>.
/// <para>The two material colours the game sets, "_MainColor" and "_Color", multiply the parts' colours; a grey of
/// 200/255 in both is the neutral look (the parts' own colours), brighter greys lighten, colours tint.</para>
/// </summary>
public sealed class ModelRenderer : Component
{
    public const string MainColorProperty = "_MainColor";
    public const string ColorProperty = "_Color";

    /// <summary>The neutral value of both material colours.</summary>
    public static readonly Color NeutralGrey = new(200f / 255f, 200f / 255f, 200f / 255f, 1f);

    private const float NeutralScale = 255f / 200f;

    /// <summary>The model's name under assets/Models.</summary>
    public string ModelId = "";

    /// <summary>A plain multiplier on every tinted part (white leaves them as they are).</summary>
    public Color Tint = Color.White;

    public Color MainColor = NeutralGrey;

    public Color ColorTint = NeutralGrey;

    /// <summary>Whether the whole model is drawn (the units hide their renderers without deactivating).</summary>
    public bool Visible = true;

    /// <summary>Whether the model throws its shape as a shadow on the ground.</summary>
    public bool CastShadows = true;

    /// <summary>The factor applied to tinted parts: <see cref="Tint"/> with both material colours, neutral grey as 1.</summary>
    public Color TintFactor
    {
        get
        {
            var m = MainColor;
            var c = ColorTint;
            return new Color(
                Tint.R * m.R * c.R * NeutralScale * NeutralScale,
                Tint.G * m.G * c.G * NeutralScale * NeutralScale,
                Tint.B * m.B * c.B * NeutralScale * NeutralScale,
                Tint.A * m.A * c.A);
        }
    }

    /// <summary>Sets a material colour by its shader name ("_MainColor" or "_Color"); false for an unknown name.</summary>
    public bool SetColor(string property, Color color)
    {
        switch (property)
        {
            case MainColorProperty: MainColor = color; return true;
            case ColorProperty: ColorTint = color; return true;
            default: return false;
        }
    }

    /// <summary>Reads a material colour by its shader name; white for an unknown name.</summary>
    public Color GetColor(string property) => property switch
    {
        MainColorProperty => MainColor,
        ColorProperty => ColorTint,
        _ => Color.White,
    };

    /// <summary>The texture offsets set per material slot and texture name (a scrolling surface); zero until set.</summary>
    private Dictionary<(int Slot, string Name), System.Numerics.Vector2>? _textureOffsets;

    /// <summary>The offset of a texture of one of the model's materials ("_MainTex" is the main one).</summary>
    public System.Numerics.Vector2 GetTextureOffset(int materialSlot, string textureName) =>
        _textureOffsets != null && _textureOffsets.TryGetValue((materialSlot, textureName), out var v) ? v : System.Numerics.Vector2.Zero;

    public void SetTextureOffset(int materialSlot, string textureName, System.Numerics.Vector2 offset)
    {
        _textureOffsets ??= new();
        _textureOffsets[(materialSlot, textureName)] = offset;
    }

    /// <summary>Shows or hides the shapes of one part (a path such as "Body/Head") and its children.</summary>
    public bool SetPartVisible(string path, bool visible)
    {
        var part = Transform.Find(path);
        if (part == null) return false;
        foreach (var r in part.SceneObject.GetComponentsInChildren<PrimitiveRenderer>(includeInactive: true)) r.Enabled = visible;
        return true;
    }

    /// <summary>Back to the model's own look: neutral colours, shown, every part's shapes enabled.</summary>
    public void ResetLook()
    {
        Tint = Color.White;
        MainColor = NeutralGrey;
        ColorTint = NeutralGrey;
        Visible = true;
        foreach (var r in SceneObject.GetComponentsInChildren<PrimitiveRenderer>(includeInactive: true)) r.Enabled = true;
    }
}
