/// <summary>The weapon statistic a gate names; <see cref="Random"/> draws one on every activation.</summary>
public enum GateTypes { Random = 0, Damage = 1, FireRate = 2, Range = 3 }
