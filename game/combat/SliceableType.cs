/// <summary>What a cuttable object is, or was a piece of.</summary>
public enum SliceableType
{
    Enemy = 0,
    MoneyTank = 1,
}
