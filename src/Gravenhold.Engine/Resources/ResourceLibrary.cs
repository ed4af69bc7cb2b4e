using Gravenhold.Engine.Logging;

namespace Gravenhold.Engine.Resources;

/// <summary>Text resources and data assets under the assets folder.</summary>
public sealed class ResourceLibrary
{
    public ResourceLibrary(string root, Log log)
    {
        Root = root;
    }

    public string Root { get; }
}
