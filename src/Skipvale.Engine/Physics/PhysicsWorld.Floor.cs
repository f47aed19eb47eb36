/*
 * Collects movers and non-kinematic bodies below the floor height into a shared scratch list, then
 * deactivates their objects in a second pass, so nothing that sets off can disturb the scans.
 */
namespace Skipvale.Engine;

internal sealed partial class PhysicsWorld
{
    private readonly List<GameObject> m_fallen = new();

    /// <summary>The scene's world floor, if it has one.</summary>
    internal WorldFloor? floor { get; set; }

    internal float floorHeight => floor ? floor!.height : WorldFloor.defaultHeight;

    /// <summary>Switches off the objects of capsule movers and simulated rigid bodies below the world floor.</summary>
    internal void SwitchOffBelowFloor()
    {
        float height = floorHeight;
        m_fallen.Clear();
        for (int i = 0; i < m_movers.Count; i++)
        {
            CharacterController cc = m_movers[i];
            // Negated so that a NaN height, which fails the comparison, also counts as fallen;
            // exactly at the floor does not.
            if (!(cc.transform.position.Y >= height)) m_fallen.Add(cc.gameObject);
        }
        for (int i = 0; i < m_bodies.Count; i++)
        {
            Rigidbody rb = m_bodies[i];
            if (!rb.isKinematic && !(rb.transform.position.Y >= height)) m_fallen.Add(rb.gameObject);
        }
        for (int i = 0; i < m_fallen.Count; i++)
        {
            GameObject go = m_fallen[i];
            // An object with both a mover and a body is listed twice; its second entry stops here,
            // already inactive.
            if (!go || !go.activeSelf) continue;
            Debug.LogWarning($"'{go.name}' fell below the world floor (y = {height}) and was switched off.");
            go.SetActive(false);
        }
        m_fallen.Clear();
    }
}
