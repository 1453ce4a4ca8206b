namespace com.tovikar;

/// <summary>A swap of the gems in two neighbouring cells, (ax, ay) with (bx, by).</summary>
public readonly record struct BoardMove(int ax, int ay, int bx, int by);
