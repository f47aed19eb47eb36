using System.Numerics;

namespace Skipvale.Engine;

/// <summary>A parameter's current value; only the field of its type is used.</summary>
internal struct AnimatorParameterValue
{
    public AnimatorControllerParameterType type;
    public float floatValue;
    public int intValue;
    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool boolValue;
}

/// <summary>
/// One animator's run of its controller: parameter values, each layer's states and cross-fade,
/// and the pose they make, written to the bound channels. Everything it needs per frame is made
/// when it is created, so a frame allocates nothing.
/// </summary>
internal sealed class AnimatorPlayback
{
    public readonly AnimatorController controller;
    public readonly AnimatorParameterValue[] parameters;
    private readonly AnimatorBindings m_bindings;
    private readonly AnimatorLayerPlayback[] m_layers;
    private readonly Vector4[] m_pose;

    public AnimatorPlayback(Animator owner, AnimatorController controller, string defaultState)
    {
        this.controller = controller;
        parameters = new AnimatorParameterValue[controller.parameters.Count];
        for (int i = 0; i < parameters.Length; i++)
        {
            AnimatorControllerParameter p = controller.parameters[i];
            parameters[i] = new AnimatorParameterValue
            {
                type = p.type,
                floatValue = p.defaultFloat,
                intValue = p.defaultInt,
                boolValue = p.type == AnimatorControllerParameterType.Bool && p.defaultBool,
            };
        }
        m_bindings = new AnimatorBindings(owner, controller);
        m_pose = new Vector4[m_bindings.count];
        m_layers = new AnimatorLayerPlayback[controller.layers.Count];
        for (int l = 0; l < m_layers.Length; l++)
        {
            AnimatorControllerLayer layer = controller.layers[l];
            string start = l == 0 && !string.IsNullOrEmpty(defaultState) && layer.IndexOfState(defaultState) >= 0 ? defaultState : layer.defaultState;
            m_layers[l] = new AnimatorLayerPlayback(this, layer, m_bindings, start);
        }
    }

    public int layerCount => m_layers.Length;

    /// <summary>Moves values given before the controller was bound onto the parameters it declares.</summary>
    public void TakeValues(Dictionary<int, float> floats, Dictionary<int, int> ints, Dictionary<int, bool> bools, HashSet<int> triggers)
    {
        foreach ((int id, float v) in floats)
            if (Find(id, AnimatorControllerParameterType.Float) is var i and >= 0) parameters[i].floatValue = v;
        foreach ((int id, int v) in ints)
            if (Find(id, AnimatorControllerParameterType.Int) is var i and >= 0) parameters[i].intValue = v;
        foreach ((int id, bool v) in bools)
            if (Find(id, AnimatorControllerParameterType.Bool) is var i and >= 0) parameters[i].boolValue = v;
        foreach (int id in triggers)
            if (Find(id, AnimatorControllerParameterType.Trigger) is var i and >= 0) parameters[i].boolValue = true;
    }

    private int Find(int id, AnimatorControllerParameterType type)
    {
        int i = controller.IndexOfParameter(id);
        return i >= 0 && parameters[i].type == type ? i : -1;
    }

    /// <summary>One frame: time moves on in every layer, due transitions start, and the pose is applied.</summary>
    public void Step(float deltaTime)
    {
        if (!float.IsFinite(deltaTime)) deltaTime = 0f;
        for (int l = 0; l < m_layers.Length; l++)
        {
            m_layers[l].Advance(deltaTime);
            m_layers[l].TakeDueTransition();
        }
        ApplyPose();
    }

    public void Play(int layer, int state, float normalizedTime)
    {
        m_layers[layer].Play(state, normalizedTime);
        ApplyPose();
    }

    public void CrossFade(int layer, int state, float duration, float offset) => m_layers[layer].Start(state, duration, offset);

    public AnimatorStateInfo CurrentInfo(int layer) => layer >= 0 && layer < m_layers.Length ? m_layers[layer].CurrentInfo() : default;

    public AnimatorStateInfo NextInfo(int layer) => layer >= 0 && layer < m_layers.Length ? m_layers[layer].NextInfo() : default;

    public bool IsFading(int layer) => layer >= 0 && layer < m_layers.Length && m_layers[layer].fading;

    public float GetLayerWeight(int layer) => layer == 0 ? 1f : m_layers[layer].weight;

    public void SetLayerWeight(int layer, float weight)
    {
        if (layer > 0 && layer < m_layers.Length) m_layers[layer].weight = Math.Clamp(float.IsFinite(weight) ? weight : 0f, 0f, 1f);
    }

    /// <summary>
    /// Blends the layers into one pose and writes it: the first layer over the rest pose (what its
    /// states do not animate keeps its rest value), each later layer over the result by its weight,
    /// only where it animates.
    /// </summary>
    private void ApplyPose()
    {
        Vector4[] rest = m_bindings.rest;
        AnimatedProperty[] properties = m_bindings.properties;
        for (int c = 0; c < m_pose.Length; c++) m_pose[c] = rest[c];
        for (int l = 0; l < m_layers.Length; l++)
        {
            AnimatorLayerPlayback layer = m_layers[l];
            layer.Evaluate();
            float layerWeight = l == 0 ? 1f : layer.weight;
            if (layerWeight <= 0f) continue;
            Vector4[] value = layer.outValue;
            float[] weight = layer.outWeight;
            for (int c = 0; c < m_pose.Length; c++)
            {
                float w = weight[c] * layerWeight;
                if (w > 0f) m_pose[c] = Blend(properties[c].kind, m_pose[c], value[c], w);
            }
        }
        Component[] targets = m_bindings.targets;
        for (int c = 0; c < m_pose.Length; c++)
        {
            Component target = targets[c];
            if (target.m_destroyed) continue;
            properties[c].write(target, m_pose[c]);
        }
    }

    /// <summary>From <paramref name="a"/> towards <paramref name="b"/> by <paramref name="t"/>; rotations along the shorter way.</summary>
    internal static Vector4 Blend(AnimatedValueKind kind, Vector4 a, Vector4 b, float t)
    {
        if (t >= 1f) return b;
        if (kind != AnimatedValueKind.Rotation) return Vector4.Lerp(a, b, t);
        if (Vector4.Dot(a, b) < 0f) b = -b;
        Vector4 q = Vector4.Lerp(a, b, t);
        float length = q.Length();
        return length > 1e-6f ? q / length : a;
    }
}
