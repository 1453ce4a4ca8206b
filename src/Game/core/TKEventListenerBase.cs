namespace com.tovikar;

/// <summary>Marks a bus listener; the registry keeps listeners as this type.</summary>
public interface TKEventListenerBase;
