namespace Skipvale.Engine;

internal enum ContactPhase
{
    Enter,
    Stay,
    Exit,
}

/// <summary>
/// Delivers trigger and collision messages to every behaviour of an active object, and of the
/// object of its rigid body when that is another one. An exception in one callback is logged and
/// ends only that callback.
/// </summary>
internal static class PhysicsMessages
{
    private static readonly Action<Behaviour, Collider>[] s_trigger =
    [
        static (b, other) => b.OnTriggerEnter(other),
        static (b, other) => b.OnTriggerStay(other),
        static (b, other) => b.OnTriggerExit(other),
    ];

    private static readonly Action<Behaviour, Collision>[] s_collision =
    [
        static (b, collision) => b.OnCollisionEnter(collision),
        static (b, collision) => b.OnCollisionStay(collision),
        static (b, collision) => b.OnCollisionExit(collision),
    ];

    public static void Trigger(Collider self, ContactPhase phase, Collider other) => Send(self, s_trigger[(int)phase], other);

    public static void Collision(Collider self, ContactPhase phase, Collision collision) =>
        Send(self, s_collision[(int)phase], collision);

    private static void Send<T>(Collider self, Action<Behaviour, T> message, T argument)
    {
        GameObject? go = self.m_gameObject;
        if (go is null) return;
        SendTo(go, message, argument);
        Rigidbody? rb = self.m_rigidbody;
        if (rb is not null && rb.m_gameObject is not null && !ReferenceEquals(rb.m_gameObject, go)) SendTo(rb.m_gameObject, message, argument);
    }

    private static void SendTo<T>(GameObject go, Action<Behaviour, T> message, T argument)
    {
        if (go.m_destroyed || !go.activeInHierarchy) return;
        List<Component> list = go.m_components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.m_destroyed) continue;
            try
            {
                message(b, argument);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
            if (!go.activeInHierarchy) return;
        }
    }
}
