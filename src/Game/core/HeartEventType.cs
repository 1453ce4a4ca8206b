/*
 * Tells how a HeartEvent's Value applies; Refresh is its constructor's default.
 */
namespace com.tovikar;

public enum HeartEventType { Refresh = 0, Add = 1, Sub = 2, Set = 3 }
