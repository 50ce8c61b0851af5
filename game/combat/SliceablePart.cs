using Trellan.Platform;

/// <summary>Slice bookkeeping of anything that can be cut: how many cuts made it, and what it belongs to.</summary>
public class SliceablePart : Component
{
    public int _slicedCount;
    public SliceableType _sliceableType;

    public int SlicedCount => _slicedCount;
    public SliceableType SliceableType => _sliceableType;

    public void SetSliceablePart(int slicedCount, SliceableType sliceableType)
    {
        _slicedCount = slicedCount;
        _sliceableType = sliceableType;
    }
}
