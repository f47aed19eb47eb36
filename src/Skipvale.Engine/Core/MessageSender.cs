/*
 * Sends a named call to an object's behaviours through reflection: Send walks the components, Find
 * picks a method on each one's type, and a behaviour without a match is passed over silently.
 */
using System.Reflection;

namespace Skipvale.Engine;

/// <summary>Calls an operation by name on every behaviour of an object that declares it.</summary>
internal static class MessageSender
{
    public static void Send(GameObject go, string methodName, object? value)
    {
        // A snapshot, because an invoked method may add or remove components while the loop runs.
        foreach (Component c in go.m_components.ToArray())
        {
            if (c is not Behaviour || c.m_destroyed) continue;
            MethodInfo? method = Find(c.GetType(), methodName, value is not null);
            if (method is null) continue;
            try
            {
                method.Invoke(c, method.GetParameters().Length == 0 ? null : [value]);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // One behaviour's exception is logged and the rest still get the call.
                Debug.LogException(e.InnerException);
            }
        }
    }

    private static MethodInfo? Find(Type type, string name, bool withArgument)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (MethodInfo m in type.GetMethods(flags))
        {
            if (m.Name != name) continue;
            int count = m.GetParameters().Length;
            // A parameterless method matches even when a value was given, and the value is then
            // dropped.
            if (count == 0 || (withArgument && count == 1)) return m;
        }
        return null;
    }
}
