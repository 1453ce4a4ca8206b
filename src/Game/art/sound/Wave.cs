namespace com.tovikar;

/// <summary>The oscillator shapes of our synthesiser.</summary>
internal enum Wave { Sine, Triangle, Square, Saw, Bell }
