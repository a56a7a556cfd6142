namespace Deeplight.Engine.Physics;

/// <summary>
/// The collider pairs that touched in the last physics step and those that touch in this one,
/// as bits in a square table indexed by each collider's slot, so a step tells a new contact
/// from an old one without hashing. Only the bits that were set are cleared again. A slot given
/// back is handed out again only after the next step, when no bit of its old pairs is left.
/// </summary>
internal sealed class ContactPairs
{
    private int capacity;
    private ulong[] previous = [];
    private ulong[] current = [];
    private List<int> previousBits = [];
    private List<int> currentBits = [];
    private int nextSlot;
    private readonly Stack<int> freeSlots = new();
    private readonly List<int> leaving = [];

    public int TakeSlot()
    {
        int slot = freeSlots.Count > 0 ? freeSlots.Pop() : nextSlot++;
        if (slot >= capacity) Grow(Math.Max(64, capacity * 2));
        return slot;
    }

    public void ReturnSlot(int slot) => leaving.Add(slot);

    /// <summary>Marks the pair as touching in this step; true when it did not touch in the last one.</summary>
    public bool Touch(int slotA, int slotB)
    {
        int bit = slotA < slotB ? slotA * capacity + slotB : slotB * capacity + slotA;
        ulong mask = 1UL << bit;
        ref ulong word = ref current[bit >> 6];
        if ((word & mask) == 0)
        {
            word |= mask;
            currentBits.Add(bit);
        }
        return (previous[bit >> 6] & mask) == 0;
    }

    /// <summary>This step's pairs become the last step's.</summary>
    public void EndStep()
    {
        foreach (int bit in previousBits) previous[bit >> 6] = 0;
        previousBits.Clear();
        (previous, current) = (current, previous);
        (previousBits, currentBits) = (currentBits, previousBits);
        foreach (int slot in leaving) freeSlots.Push(slot);
        leaving.Clear();
    }

    // Between steps only the last step's bits are set; they move to their places in the wider table.
    private void Grow(int newCapacity)
    {
        var wider = new ulong[((long)newCapacity * newCapacity + 63) / 64];
        for (int i = 0; i < previousBits.Count; i++)
        {
            int bit = previousBits[i];
            int moved = bit / capacity * newCapacity + bit % capacity;
            wider[moved >> 6] |= 1UL << moved;
            previousBits[i] = moved;
        }
        previous = wider;
        current = new ulong[wider.Length];
        capacity = newCapacity;
    }
}
