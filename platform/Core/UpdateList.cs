namespace Trellan.Platform;

/// <summary>
/// Components called every frame by one handler kind. Removal leaves a hole that is compacted after the pass,
/// so the list can change while it is walked and the order of the survivors is kept.
/// </summary>
internal sealed class UpdateList(Component.Handler kind)
{
    private readonly List<Component?> _items = new();
    private int _holes;

    public int Count => _items.Count - _holes;

    public void Add(Component c)
    {
        ref int slot = ref Slot(c);
        if (slot >= 0) return;
        slot = _items.Count;
        _items.Add(c);
    }

    public void Remove(Component c)
    {
        ref int slot = ref Slot(c);
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    public void Run()
    {
        var items = _items;
        // One pass calls those listed when it began. A component switched on during the pass (an object taken from
        // its pool by a spawner) is first called in the next frame, as a newly made one is after its first-frame
        // handler: a reused object and a new one then move alike.
        int count = items.Count;
        for (int i = 0; i < count; i++)
        {
            var c = items[i];
            if (c == null) continue;
            switch (kind)
            {
                case Component.Handler.Update: c.RunUpdate(); break;
                case Component.Handler.LateUpdate: c.RunLateUpdate(); break;
                case Component.Handler.FixedUpdate: c.RunFixedUpdate(); break;
            }
        }
        Compact();
    }

    private void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            Slot(c) = w;
            _items[w++] = c;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }

    private ref int Slot(Component c)
    {
        switch (kind)
        {
            case Component.Handler.Update: return ref c.UpdateSlot;
            case Component.Handler.LateUpdate: return ref c.LateUpdateSlot;
            default: return ref c.FixedUpdateSlot;
        }
    }
}
