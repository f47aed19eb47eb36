namespace Skipvale.Engine;

internal enum ContactPhase
{
    Enter,
    Stay,
    Exit,
}

/// <summary>
/// Delivers trigger and collision messages to every behaviour of an active object. An exception in
/// one callback is logged and ends only that callback.
/// </summary>
internal static class PhysicsMessages
{
    public static void Trigger(Collider self, ContactPhase phase, Collider other)
    {
        GameObject? go = self.m_gameObject;
        if (go is null) return;
        TriggerOn(go, phase, other);
        Rigidbody? rb = self.m_rigidbody;
        if (rb is not null && rb.m_gameObject is not null && !ReferenceEquals(rb.m_gameObject, go)) TriggerOn(rb.m_gameObject, phase, other);
    }

    public static void Collision(Collider self, ContactPhase phase, Collision collision)
    {
        GameObject? go = self.m_gameObject;
        if (go is null) return;
        CollisionOn(go, phase, collision);
        Rigidbody? rb = self.m_rigidbody;
        if (rb is not null && rb.m_gameObject is not null && !ReferenceEquals(rb.m_gameObject, go)) CollisionOn(rb.m_gameObject, phase, collision);
    }

    private static void TriggerOn(GameObject go, ContactPhase phase, Collider other)
    {
        if (go.m_destroyed || !go.activeInHierarchy) return;
        List<Component> list = go.m_components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.m_destroyed) continue;
            try
            {
                switch (phase)
                {
                    case ContactPhase.Enter:
                        b.OnTriggerEnter(other);
                        break;
                    case ContactPhase.Stay:
                        b.OnTriggerStay(other);
                        break;
                    default:
                        b.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
            if (!go.activeInHierarchy) return;
        }
    }

    private static void CollisionOn(GameObject go, ContactPhase phase, Collision collision)
    {
        if (go.m_destroyed || !go.activeInHierarchy) return;
        List<Component> list = go.m_components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.m_destroyed) continue;
            try
            {
                switch (phase)
                {
                    case ContactPhase.Enter:
                        b.OnCollisionEnter(collision);
                        break;
                    case ContactPhase.Stay:
                        b.OnCollisionStay(collision);
                        break;
                    default:
                        b.OnCollisionExit(collision);
                        break;
                }
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
            if (!go.activeInHierarchy) return;
        }
    }
}
