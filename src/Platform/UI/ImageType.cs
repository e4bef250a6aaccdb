namespace Platform.UI;

/// <summary>How an image fills its rectangle; Sliced draws like Simple (sprites carry no borders).</summary>
public enum ImageType { Simple, Sliced, Filled }

/// <summary>How a Filled image cuts its rectangle.</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }
