using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;

namespace Skipvale.Engine;

/// <summary>
/// Jitter keeps the pairs of shapes that may touch in an open-addressing table that it never makes
/// smaller than 16,384 slots, and every step walks all of its slots. The pairs a scene has are few (a
/// pair needs a simulated body), so before a step a table far too large is cut to four times their
/// number (at least 64 slots). Jitter still doubles it when pairs crowd in, and it is cut again once
/// they are gone, with room enough that a steady scene is not resized. The table is Jitter's own
/// (internal) type: it is reached by reflection, and if this Jitter's table is not the one described
/// (an 8-byte pair of two shape ids, hashed as <see cref="HashCode.Combine{T1, T2}"/>), it is left alone.
/// </summary>
internal sealed partial class PhysicsWorld
{
    private const int k_minPairSlots = 64;

    private static readonly FieldInfo? s_potentialPairs =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly FieldInfo? s_pairSlots = s_potentialPairs?.FieldType.GetField("Slots", BindingFlags.Instance | BindingFlags.Public);

    private static readonly Type? s_pairType =
        s_pairSlots?.FieldType is { IsArray: true } array && array.GetElementType() is { IsValueType: true } element &&
        element.StructLayoutAttribute?.Size == sizeof(long) && element.GetField("ID") is { FieldType: var id } && id == typeof(long)
            ? element
            : null;

    /// <summary>The slots of Jitter's pair table now: what each step walks.</summary>
    internal int pairSlots => m_world is null ? 0 : m_world.DynamicTree.HashSetInfo.TotalSize;

    private void FitPairTable()
    {
        if (m_world is null || s_pairType is null) return;
        DynamicTree tree = m_world.DynamicTree;
        (int length, int count) = tree.HashSetInfo;
        int needed = Math.Max(k_minPairSlots, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(count, 1) * 4u));
        if (length <= needed * 2) return;
        object? table = s_potentialPairs!.GetValue(tree);
        if (table is null || s_pairSlots!.GetValue(table) is not Array old) return;
        Array fresh = Array.CreateInstance(s_pairType, needed);
        Span<long> from = Ids(old), to = Ids(fresh);
        int mask = needed - 1;
        for (int i = 0; i < from.Length; i++)
        {
            long id = from[i];
            if (id == 0L) continue;
            // Where Jitter's own lookups probe for it: from its hash on, one slot at a time.
            int slot = HashCode.Combine((int)id, (int)(id >> 32)) & mask;
            while (to[slot] != 0L) slot = (slot + 1) & mask;
            to[slot] = id;
        }
        s_pairSlots.SetValue(table, fresh);
    }

    /// <summary>A pair array as the 64-bit ids its pairs are (the smaller shape id in the low half).</summary>
    private static Span<long> Ids(Array pairs) =>
        MemoryMarshal.CreateSpan(ref Unsafe.As<byte, long>(ref MemoryMarshal.GetArrayDataReference(pairs)), pairs.Length);
}
