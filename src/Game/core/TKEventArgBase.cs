namespace com.tovikar;

/// <summary>Marks a record that travels on the event bus.</summary>
public interface TKEventArgBase;
