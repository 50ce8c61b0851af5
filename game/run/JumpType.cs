/// <summary>Where a jump trigger sends the runner; the first member is spelled so.</summary>
public enum JumpType { Rigth = 0, Left = 1, Forward = 2 }
