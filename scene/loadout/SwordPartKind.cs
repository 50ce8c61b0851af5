/// <summary>The parts a sword is built from; each is fed by one slot.</summary>
public enum SwordPartKind { Blade, Guard, Hilt, Gem }
