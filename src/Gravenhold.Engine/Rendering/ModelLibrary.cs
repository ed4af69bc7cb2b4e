using System.Collections.Concurrent;
using Gravenhold.Engine.Animation;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Logging;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.Resources;

namespace Gravenhold.Engine.Rendering;

/// <summary>
/// The models under assets/Models. A model is parsed once; <see cref="CreateTemplate"/> builds a detached scene
/// object tree from it (a root with a <see cref="ModelRenderer"/>, one child object per part named as the part,
/// each with a <see cref="PrimitiveRenderer"/> per shape), which the game clones through its pools.
/// </summary>
public sealed class ModelLibrary
{
    public const string Folder = "Models";

    /// <summary>Where a model's animator controller lives: "Models/Animations/{id}" in the animation JSON format.</summary>
    public const string AnimationFolder = "Models/Animations";

    private readonly ResourceLibrary _resources;
    private readonly Log _log;
    private readonly Dictionary<string, ModelDefinition?> _definitions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject?> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorController?> _controllers = new(StringComparer.Ordinal);
    private ConcurrentDictionary<string, (ModelDefinition Definition, AnimatorController? Controller)>? _readAhead;
    private Thread? _reader;

    public ModelLibrary(ResourceLibrary resources, Log log)
    {
        _resources = resources;
        _log = log;
    }

    /// <summary>Adds or replaces a model by name (tests and code-built models).</summary>
    public void Register(ModelDefinition definition)
    {
        _definitions[definition.Name] = definition;
        _templates.Remove(definition.Name);
    }

    /// <summary>
    /// Parses every model under <see cref="Folder"/>, with its animator controller, on a thread of its own, for the
    /// main thread to take instead of parsing them itself when it first asks for them (the window's start calls this
    /// before the window opens, and the main scene's build finds its models parsed). A model asked for before the
    /// reader has reached it is parsed where it is asked for, as ever; one the reader cannot read or parse is left to
    /// that path and its log. The reader touches nothing but the files and what it hands over.
    /// </summary>
    public void ReadAhead()
    {
        if (_readAhead != null) return;
        var ahead = _readAhead = new(StringComparer.Ordinal);
        var folder = _resources.ResolvePath(Folder);
        if (folder == null || !Directory.Exists(folder)) return;
        _reader = new Thread(() =>
        {
            try
            {
                foreach (var file in Directory.EnumerateFiles(folder, "*.json"))
                {
                    var id = Path.GetFileNameWithoutExtension(file);
                    try
                    {
                        var text = _resources.LoadText(Folder + "/" + id);
                        if (text == null) continue;
                        var def = ModelDefinition.Parse(text, id);
                        var animations = _resources.LoadText(AnimationFolder + "/" + id);
                        ahead[id] = (def, animations != null ? AnimationJson.ReadController(animations) : null);
                    }
                    catch (FormatException)
                    {
                        // Parsed again when asked for, and reported there.
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The folder went away: whatever is asked for is read where it is asked for.
            }
        })
        { IsBackground = true, Name = "Model reader" };
        _reader.Start();
    }

    /// <summary>Waits for the reader of <see cref="ReadAhead"/> to be done (tests).</summary>
    internal void WaitForReadAhead() => _reader?.Join();

    /// <summary>The parsed model, or null (logged once) when it is missing or damaged.</summary>
    public ModelDefinition? GetDefinition(string id)
    {
        if (_definitions.TryGetValue(id, out var known)) return known;
        if (_readAhead != null && _readAhead.TryRemove(id, out var read))
        {
            _definitions[id] = read.Definition;
            _controllers.TryAdd(id, read.Controller);
            return read.Definition;
        }
        ModelDefinition? def = null;
        var text = _resources.LoadText(Folder + "/" + id);
        if (text == null) _log.Warning($"No model '{id}' under {Folder}.");
        else
        {
            try
            {
                def = ModelDefinition.Parse(text, id);
            }
            catch (FormatException e)
            {
                _log.Error($"Model '{id}' is damaged: {e.Message}");
            }
        }
        _definitions[id] = def;
        return def;
    }

    /// <summary>The model's animator controller (idle, walk, attack, hurt, die), or null when it has none or it is damaged.</summary>
    public AnimatorController? GetController(string id)
    {
        if (_controllers.TryGetValue(id, out var known)) return known;
        if (_readAhead != null && _readAhead.TryRemove(id, out var read))
        {
            _definitions.TryAdd(id, read.Definition);
            _controllers[id] = read.Controller;
            return read.Controller;
        }
        AnimatorController? controller = null;
        var text = _resources.LoadText(AnimationFolder + "/" + id);
        if (text != null)
        {
            try
            {
                controller = AnimationJson.ReadController(text);
            }
            catch (FormatException e)
            {
                _log.Error($"Animations of model '{id}' are damaged: {e.Message}");
            }
        }
        _controllers[id] = controller;
        return controller;
    }

    /// <summary>
    /// A new detached template of the model, or null when the model is missing. A model with animations gets an
    /// <see cref="Animator"/> on its root playing them.
    /// </summary>
    public SceneObject? CreateTemplate(string id)
    {
        var def = GetDefinition(id);
        if (def == null) return null;
        var root = Build(def);
        var controller = GetController(id);
        if (controller != null) root.Add<Animator>(a => a.Controller = controller);
        return root;
    }

    /// <summary>One shared detached template per model, built on first use; clone it, never change it.</summary>
    public SceneObject? GetTemplate(string id)
    {
        if (_templates.TryGetValue(id, out var t)) return t;
        t = CreateTemplate(id);
        _templates[id] = t;
        return t;
    }

    /// <summary>Builds the scene object tree of a model.</summary>
    public static SceneObject Build(ModelDefinition def)
    {
        var root = new SceneObject(def.Name);
        root.Add<ModelRenderer>(m =>
        {
            m.ModelId = def.Name;
            m.CastShadows = def.CastShadows;
        });
        foreach (var part in def.Parts) AddPart(root, part);
        return root;
    }

    private static void AddPart(SceneObject parent, ModelPart part)
    {
        var obj = parent.AddChild(part.Name);
        obj.Transform.LocalPosition = part.Position;
        obj.Transform.LocalEulerAngles = part.EulerAngles;
        obj.Transform.LocalScale = part.Scale;
        foreach (var s in part.Shapes)
        {
            obj.Add<PrimitiveRenderer>(r =>
            {
                r.Shape = s.Shape;
                r.Center = s.Center;
                r.Size = s.Size;
                r.Rotation = MathX.Euler(s.EulerAngles);
                r.Color = s.Color;
                r.Tinted = s.Tinted;
                r.Emission = s.Emission;
                r.CastShadow = s.CastShadow;
            });
        }
        foreach (var child in part.Children) AddPart(obj, child);
    }
}
