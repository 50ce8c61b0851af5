/// <summary>The shape of a synthesised note.</summary>
public enum Waveform { Sine, Triangle, Square, Saw }
