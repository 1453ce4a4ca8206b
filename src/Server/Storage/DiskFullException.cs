namespace Gemfall.Server.Storage;

/// <summary>A write refused because the database's disk is below its free-space threshold: an outage, not a fault.</summary>
public sealed class DiskFullException(string message) : IOException(message);
