using System.Collections;
using System.Reflection;

namespace Skipvale.Engine;

/// <summary>The base class of game scripts: a behaviour that can run routines and delayed calls.</summary>
public abstract class MonoBehaviour : Behaviour
{
    /// <summary>Starts a routine. Its first step runs inside this call.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.current.routines.Start(this, routine);

    /// <summary>Starts the routine returned by the named parameterless operation of this behaviour.</summary>
    public Coroutine? StartCoroutine(string methodName)
    {
        MethodInfo? method = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            Type.EmptyTypes);
        if (method is null || !typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
        {
            Debug.LogError($"StartCoroutine: {GetType().Name} has no routine named '{methodName}'.");
            return null;
        }
        return StartCoroutine((IEnumerator)method.Invoke(this, null)!);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) World.current.routines.Stop(routine);
    }

    public void StopAllCoroutines() => World.current.routines.StopAll(this);

    /// <summary>Calls this behaviour's own operation <paramref name="methodName"/> after <paramref name="time"/> seconds of game time.</summary>
    public void Invoke(string methodName, float time) => World.current.invoker.Schedule(this, methodName, time, -1f);

    public void InvokeRepeating(string methodName, float time, float repeatRate) =>
        World.current.invoker.Schedule(this, methodName, time, repeatRate);

    public void CancelInvoke() => World.current.invoker.Cancel(this, null);

    public void CancelInvoke(string methodName) => World.current.invoker.Cancel(this, methodName);

    public bool IsInvoking() => World.current.invoker.IsInvoking(this, null);

    public bool IsInvoking(string methodName) => World.current.invoker.IsInvoking(this, methodName);

    public static void print(object message) => Debug.Log(message);
}
