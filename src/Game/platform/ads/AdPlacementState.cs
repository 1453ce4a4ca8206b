namespace com.tovikar;

/// <summary>Where one placement of the local ad network stands.</summary>
public enum AdPlacementState
{
    Idle,
    Loading,
    Ready,
    Showing,
}
