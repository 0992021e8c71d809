namespace Tarvo.IdleGame;

/// <summary>
/// A set of item kinds: bit n stands for layer n. -1 accepts every layer, 0 none. A value type, so a
/// copy never changes the mask it was taken from.
/// </summary>
public struct StackableLayerMask
{
    private int _value;

    public StackableLayerMask(int value) => _value = value;

    public readonly int Value => _value;

    /// <summary>Only the low five bits of <paramref name="layer"/> count, so layer 33 reads as layer 1.</summary>
    public readonly bool ContainsLayer(int layer) => (_value & (1 << (layer & 31))) != 0;

    public void ChangeValue(int value) => _value = value;

    public override readonly string ToString() => $"StackableLayerMask(0x{_value:X8})";
}
