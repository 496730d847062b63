namespace Engine.Core;

/// <summary>
/// The behaviours called in one phase of the frame. Removal leaves a hole so a pass in progress is
/// never disturbed; holes are squeezed out between passes. Steady-state passes allocate nothing.
/// </summary>
internal sealed class PhaseList
{
    private readonly int phase;
    private Behaviour?[] items = new Behaviour?[64];
    private int count;
    private int holes;

    public PhaseList(int phase)
    {
        this.phase = phase;
    }

    public int Count => count;

    /// <summary>The index of the behaviour a pass is calling, so a pass broken by an exception resumes after it.</summary>
    public int PassPosition { get; set; }

    public Behaviour? this[int index] => items[index];

    public void Add(Behaviour behaviour)
    {
        if (behaviour.PhaseSlots[phase] >= 0)
        {
            return;
        }

        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        behaviour.PhaseSlots[phase] = count;
        items[count++] = behaviour;
    }

    public void Remove(Behaviour behaviour)
    {
        var slot = behaviour.PhaseSlots[phase];
        if (slot < 0)
        {
            return;
        }

        items[slot] = null;
        behaviour.PhaseSlots[phase] = -1;
        holes++;
    }

    public void Compact()
    {
        if (holes == 0)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var item = items[read];
            if (item is null)
            {
                continue;
            }

            item.PhaseSlots[phase] = write;
            items[write++] = item;
        }

        Array.Clear(items, write, count - write);
        count = write;
        holes = 0;
    }
}
