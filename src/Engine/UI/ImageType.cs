namespace Engine.UI;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: Horizontal uses Left/Right, Vertical Bottom/Top, Radial360 any of the four edges.</summary>
public enum FillOrigin { Bottom, Right, Top, Left }
