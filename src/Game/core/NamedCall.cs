using System.Reflection;
using MiniGameHub.Engine;

namespace MiniGameHub.Core;

/// <summary>
/// Calls a public method by name on a component of a part of the game the core does not depend on (the slot
/// machine's and the wheel's refreshers, the prize draw's main panel). A component without that method is left
/// alone; the lookup is cached per type.
/// </summary>
internal static class NamedCall
{
    private static readonly Dictionary<(Type, string, int), MethodInfo?> Methods = new();

    public static bool Invoke(Component target, string method, params object[] args)
    {
        var key = (target.GetType(), method, args.Length);
        if (!Methods.TryGetValue(key, out var m))
        {
            var types = args.Length == 0 ? Type.EmptyTypes : Array.ConvertAll(args, a => a.GetType());
            m = key.Item1.GetMethod(method, BindingFlags.Instance | BindingFlags.Public, types);
            Methods[key] = m;
        }
        if (m == null) return false;
        try { m.Invoke(target, args.Length == 0 ? null : args); }
        catch (TargetInvocationException e) { Log.Error(target.GetType().Name + "." + method + " failed: " + e.InnerException); }
        return true;
    }
}
