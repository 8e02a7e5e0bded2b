/*
 * Finds out which repeating moments a component type overrides and keeps lists of components to
 * call for them. MomentTable computes one bit mask per type by reflection and caches it.
 * MomentList stores its components in the order they were added, and each component remembers its
 * index in MomentSlots, so removal needs no search. Removal during a walk leaves a hole that is
 * closed when the outermost walk ends.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Emberline.Engine.Scene;

/// <summary>The repeating moments a component may use. Only components whose type overrides one are visited for it.</summary>
public enum Moment
{
    /// <summary>
    /// The numeric values serve as bit positions in the mask and as indexes into MomentSlots.
    /// </summary>
    Update,
    FixedUpdate,
    LateUpdate,
    ApplicationFocus,
    ApplicationPause,
    ApplicationQuit,
    Visibility,
}

internal static class MomentTable
{
    public const int Count = 7;

    private static readonly ConcurrentDictionary<Type, int> s_masks = new();

    private static readonly (Moment moment, string method)[] s_methods =
    {
        (Moment.Update, "Update"),
        (Moment.FixedUpdate, "FixedUpdate"),
        (Moment.LateUpdate, "LateUpdate"),
        (Moment.ApplicationFocus, "OnApplicationFocus"),
        (Moment.ApplicationPause, "OnApplicationPause"),
        (Moment.ApplicationQuit, "OnApplicationQuit"),
        (Moment.Visibility, "OnBecameVisible"),
        (Moment.Visibility, "OnBecameInvisible"),
    };

    /// <summary>Bit mask of the moments a component type overrides.</summary>
    public static int MaskOf(Type type) => s_masks.GetOrAdd(type, Compute);

    private static int Compute(Type type)
    {
        int mask = 0;
        foreach ((Moment moment, string name) in s_methods)
        {
            MethodInfo? m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            // A method still declared by Component was not overridden. Overriding Update (bit 0)
            // and LateUpdate (bit 2) gives 1 + 4 = 5.
            if (m is not null && m.DeclaringType != typeof(Component)) mask |= 1 << (int)moment;
        }
        return mask;
    }
}

/// <summary>A list of components that supports removal while it is being walked.</summary>
internal sealed class MomentList
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    /// <summary>
    /// Counts nested walks, since an action may start another walk of this list.
    /// </summary>
    private int _walking;
    private readonly int _slot;

    public MomentList(Moment moment) => _slot = (int)moment;

    public int Count => _count - _holes;

    public void Add(Component c)
    {
        // A slot of 0 or more means the component is already listed; -1 means it is not.
        if (c.MomentSlots[_slot] >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        c.MomentSlots[_slot] = _count;
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        int i = c.MomentSlots[_slot];
        if (i < 0) return;
        // Closing the gap during a walk would skip a component: with A, B, C, removing A at index
        // 0 would move B there while the walk goes on to index 1.
        _items[i] = null;
        c.MomentSlots[_slot] = -1;
        _holes++;
        if (_walking == 0) Compact();
    }

    /// <summary>Calls <paramref name="action"/> for each component present when the walk starts and still present when reached.</summary>
    public void Walk(Action<Component> action)
    {
        _walking++;
        // Components added during the walk land at or after n and wait for the next walk.
        int n = _count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                Component? c = _items[i];
                if (c is not null) action(c);
            }
        }
        finally
        {
            // In a finally block so that an action that throws does not leave the list marked as
            // walking, which would stop compaction.
            _walking--;
            if (_walking == 0 && _holes > 0) Compact();
        }
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } c) c.MomentSlots[_slot] = -1;
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }

    private void Compact()
    {
        // Keeps the order and updates the slots: A, hole, C becomes A, C, with C's slot going from
        // 2 to 1.
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            Component? c = _items[r];
            if (c is null) continue;
            c.MomentSlots[_slot] = w;
            _items[w++] = c;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
