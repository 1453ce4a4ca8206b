namespace Gemfall.Server.Storage;

/// <summary>
/// Slots of counters kept one per core, so that cores counting at once do not move one shared cache line between
/// them. Beyond 32 cores they share slots (still counted right), which bounds the memory of each counter.
/// </summary>
internal static class CoreSlots
{
    /// <summary>How many slots a counter keeps: a power of two.</summary>
    public static readonly int Count = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Clamp(Environment.ProcessorCount, 1, 32));

    /// <summary>The slot of the core the caller runs on, from 1 to <see cref="Count"/> (slot 0 is left empty, a line apart from whatever precedes the array).</summary>
    public static int Current => (Thread.GetCurrentProcessorId() & (Count - 1)) + 1;
}
