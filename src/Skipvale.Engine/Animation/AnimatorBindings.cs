/*
 * Gathers the properties that a controller's clips animate and gives each distinct pair of object
 * path and property one channel number. The constructor walks layers, states and blend motions,
 * binds each clip it meets, then copies the lists into arrays where one index means the same
 * channel in all three. The controller must have been prepared first, because binding relies on
 * the property entry that preparation stores in each curve.
 */
using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// The properties one animator drives: one channel per distinct (object path, property) that any
/// clip of its controller animates, with the component it writes, the rest value it had when the
/// animator took hold of it, and, per clip, which channel each curve feeds.
/// </summary>
internal sealed class AnimatorBindings
{
    private readonly Dictionary<(string path, string property), int> m_channelIndex = new();
    private readonly Dictionary<AnimationClip, int[]> m_clipChannels = new(ReferenceEqualityComparer.Instance);
    private readonly List<Component> m_targets = new();
    private readonly List<AnimatedProperty> m_properties = new();
    private readonly List<Vector4> m_rest = new();

    public Component[] targets = [];
    public AnimatedProperty[] properties = [];
    public Vector4[] rest = [];

    public int count => targets.Length;

    public AnimatorBindings(Animator owner, AnimatorController controller)
    {
        foreach (AnimatorControllerLayer layer in controller.layers)
        {
            foreach (AnimatorState state in layer.states)
            {
                if (state.clip is not null) Bind(owner, state.clip);
                if (state.blend is null) continue;
                // The clip can't be null here: the controller's check rejects a motion without
                // one.
                foreach (BlendTreeChild child in state.blend.motions) Bind(owner, child.clip!);
            }
        }
        targets = m_targets.ToArray();
        properties = m_properties.ToArray();
        rest = m_rest.ToArray();
    }

    /// <summary>The channel of each curve of <paramref name="clip"/> (−1 for a curve whose object or component is missing).</summary>
    public int[] ChannelsOf(AnimationClip clip) => m_clipChannels[clip];

    private void Bind(Animator owner, AnimationClip clip)
    {
        // A clip shared by several states is bound once, by reference, so its warnings aren't
        // repeated per state.
        if (m_clipChannels.ContainsKey(clip)) return;
        var channels = new int[clip.curves.Count];
        for (int i = 0; i < clip.curves.Count; i++)
        {
            AnimationClipCurve curve = clip.curves[i];
            AnimatedProperty property = curve.binding!;
            // Curves from different clips meet here: if walk and run both animate "Hips" with the
            // same property, the second reuses the first's channel and its rest value.
            if (m_channelIndex.TryGetValue((curve.path, property.name), out int known))
            {
                channels[i] = known;
                continue;
            }
            Component? target = Resolve(owner, clip, curve.path, property);
            if (target is null)
            {
                // Failures aren't entered in the channel index, so another clip with the same path
                // tries again and warns under its own name.
                channels[i] = -1;
                continue;
            }
            // The count before the three adds is the new channel's slot; the lists must grow
            // together.
            int index = m_targets.Count;
            m_targets.Add(target);
            m_properties.Add(property);
            m_rest.Add(property.read(target));
            m_channelIndex[(curve.path, property.name)] = index;
            channels[i] = index;
        }
        m_clipChannels[clip] = channels;
    }

    private static Component? Resolve(Animator owner, AnimationClip clip, string path, AnimatedProperty property)
    {
        Transform? t = path.Length == 0 ? owner.transform : owner.transform.Find(path);
        if (t is null)
        {
            Debug.LogWarning($"Animator on '{owner.name}': clip '{clip.name}' animates '{path}', which is not below '{owner.name}'.");
            return null;
        }
        if (property.componentType == typeof(Transform)) return t;
        Component? c = t.gameObject.GetComponent(property.componentType);
        if (c is null)
            Debug.LogWarning($"Animator on '{owner.name}': clip '{clip.name}' animates '{property.name}' of '{t.name}', which has no {property.componentType.Name}.");
        return c;
    }
}
