using System.Runtime.CompilerServices;
using Gravenhold.Engine.Core;

namespace Gravenhold.Game.Foundation;

/// <summary>
/// Scene-object templates by resource path ("Effects/SwordHitYellow"): what a data text names when it asks for an
/// effect or a model. Builders register a factory per path; the template is made once, on first request, and
/// stays detached (clones of it join the scene). Paths that would leave the assets folder are refused.
/// </summary>
public sealed class TemplateLibrary
{
    private static readonly ConditionalWeakTable<World, TemplateLibrary> Libraries = new();

    private readonly World _world;
    private readonly Dictionary<string, Func<SceneObject>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _made = new(StringComparer.Ordinal);

    private TemplateLibrary(World world) => _world = world;

    public static TemplateLibrary For(World world) => Libraries.GetValue(world, static w => new TemplateLibrary(w));

    public void Register(string path, Func<SceneObject> factory)
    {
        _factories[Normalize(path)] = factory;
        _made.Remove(Normalize(path));
    }

    /// <summary>The template at a path, or null (logged) when the path is refused or nothing is registered there.</summary>
    public SceneObject? Load(string path)
    {
        if (_world.Resources.ResolvePath(path) == null) return null;
        var key = Normalize(path);
        if (_made.TryGetValue(key, out var template) && !template.IsDestroyed) return template;
        if (!_factories.TryGetValue(key, out var factory))
        {
            _world.Log.Warning($"No template at '{path}'.");
            return null;
        }
        template = factory();
        _made[key] = template;
        return template;
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
