namespace com.tovikar;

/// <summary>Which side of the window must fit its target size under a forced fit.</summary>
public enum ResolutionFitType { Width = 0, Height = 1 }
