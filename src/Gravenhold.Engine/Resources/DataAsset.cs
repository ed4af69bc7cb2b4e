namespace Gravenhold.Engine.Resources;

/// <summary>
/// A read-only definition loaded from the assets (a hero, an enemy, a chest ...). Clones of scene objects share
/// data assets by reference; nothing changes them at run time.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The asset's name, by default its file name without extension.</summary>
    public string name = "";
}
