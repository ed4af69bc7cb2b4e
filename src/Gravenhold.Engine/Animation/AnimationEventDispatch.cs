using System.Collections.Concurrent;
using System.Reflection;
using Gravenhold.Engine.Core;

namespace Gravenhold.Engine.Animation;

/// <summary>
/// Calls an animation event's operation on the behaviours of an object. The operation is looked up by name once
/// per behaviour type: an instance method, public or not, declared by the game class or any base up to
/// <see cref="Behaviour"/> (the engine's own callbacks are never reached this way), taking nothing or one int, float
/// or text; its return value, if any, is dropped. The lookup is compiled into a delegate and kept, so a call
/// costs a dictionary look-up and no allocation.
/// </summary>
internal static class AnimationEventDispatch
{
    private sealed class Receiver
    {
        public Action<Behaviour>? None;
        public Action<Behaviour, int>? Int;
        public Action<Behaviour, float>? Float;
        public Action<Behaviour, string>? Text;

        public bool Exists => None != null || Int != null || Float != null || Text != null;
    }

    private static readonly ConcurrentDictionary<(Type, string), Receiver> Receivers = new();

    /// <summary>
    /// Calls the event's operation on every behaviour of <paramref name="target"/> that has it, enabled or not, in
    /// component order. Returns whether any had it. A receiver that throws is logged; the others still run.
    /// </summary>
    public static bool Send(SceneObject target, AnimationEvent e, World world)
    {
        bool handled = false;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b) continue;
            var r = Receivers.GetOrAdd((b.GetType(), e.Name), static key => Find(key.Item1, key.Item2));
            if (!r.Exists) continue;
            handled = true;
            try
            {
                Invoke(r, b, e);
            }
            catch (Exception ex)
            {
                world.Log.Error($"Animation event {e.Name} on {b} failed: {ex}");
            }
        }
        return handled;
    }

    /// <summary>The overload that takes the event's own kind of value wins, then the one without a parameter.</summary>
    private static void Invoke(Receiver r, Behaviour b, AnimationEvent e)
    {
        switch (e.Argument)
        {
            case AnimationEventArgument.Int when r.Int != null: r.Int(b, e.IntValue); return;
            case AnimationEventArgument.Float when r.Float != null: r.Float(b, e.FloatValue); return;
            case AnimationEventArgument.Text when r.Text != null: r.Text(b, e.AsText); return;
        }
        if (r.None != null) r.None(b);
        else if (r.Int != null) r.Int(b, e.AsInt);
        else if (r.Float != null) r.Float(b, e.AsFloat);
        else r.Text!(b, e.AsText);
    }

    private static Receiver Find(Type type, string name)
    {
        var r = new Receiver();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.IsAbstract || IsEngineCallback(m)) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) r.None ??= Compile<Action<Behaviour>>(m);
                else if (ps.Length != 1 || ps[0].ParameterType.IsByRef) continue;
                else if (ps[0].ParameterType == typeof(int)) r.Int ??= Compile<Action<Behaviour, int>>(m, typeof(int));
                else if (ps[0].ParameterType == typeof(float)) r.Float ??= Compile<Action<Behaviour, float>>(m, typeof(float));
                else if (ps[0].ParameterType == typeof(string)) r.Text ??= Compile<Action<Behaviour, string>>(m, typeof(string));
            }
        }
        return r;
    }

    /// <summary>An override of a lifecycle or contact callback (Start, Update, OnEnable...) is the engine's to call.</summary>
    private static bool IsEngineCallback(MethodInfo m)
    {
        var root = m.GetBaseDefinition().DeclaringType;
        return root == typeof(Behaviour) || root == typeof(Component);
    }

    /// <summary>
    /// The operation as a delegate taking any behaviour: an open delegate over the operation's own type, called
    /// through a small typed adapter that casts the behaviour and drops the return value. Bound this way (rather
    /// than compiled from an expression tree) the game never loads the expression compiler.
    /// </summary>
    private static TDelegate Compile<TDelegate>(MethodInfo method, Type? argument = null) where TDelegate : Delegate
    {
        var self = method.DeclaringType!;
        bool returns = method.ReturnType != typeof(void);
        Type adapter = (argument, returns) switch
        {
            (null, false) => typeof(Call<>).MakeGenericType(self),
            (null, true) => typeof(CallReturning<,>).MakeGenericType(self, method.ReturnType),
            (_, false) => typeof(Call<,>).MakeGenericType(self, argument),
            (_, true) => typeof(CallReturning<,,>).MakeGenericType(self, argument, method.ReturnType),
        };
        var bound = (IAdapter)Activator.CreateInstance(adapter, method)!;
        return (TDelegate)bound.Invoker;
    }

    private interface IAdapter
    {
        Delegate Invoker { get; }
    }

    private sealed class Call<T>(MethodInfo method) : IAdapter where T : Behaviour
    {
        private readonly Action<T> _call = method.CreateDelegate<Action<T>>();

        public Delegate Invoker => new Action<Behaviour>(b => _call((T)b));
    }

    private sealed class CallReturning<T, TResult>(MethodInfo method) : IAdapter where T : Behaviour
    {
        private readonly Func<T, TResult> _call = method.CreateDelegate<Func<T, TResult>>();

        public Delegate Invoker => new Action<Behaviour>(b => _call((T)b));
    }

    private sealed class Call<T, TArg>(MethodInfo method) : IAdapter where T : Behaviour
    {
        private readonly Action<T, TArg> _call = method.CreateDelegate<Action<T, TArg>>();

        public Delegate Invoker => new Action<Behaviour, TArg>((b, value) => _call((T)b, value));
    }

    private sealed class CallReturning<T, TArg, TResult>(MethodInfo method) : IAdapter where T : Behaviour
    {
        private readonly Func<T, TArg, TResult> _call = method.CreateDelegate<Func<T, TArg, TResult>>();

        public Delegate Invoker => new Action<Behaviour, TArg>((b, value) => _call((T)b, value));
    }
}
