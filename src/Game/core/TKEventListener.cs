namespace com.tovikar;

/// <summary>Receives the records of one type from the bus.</summary>
public interface TKEventListener<T> : TKEventListenerBase
{
    void OnTKEvent(T eventArg);
}
