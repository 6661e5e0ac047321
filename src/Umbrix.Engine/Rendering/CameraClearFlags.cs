namespace Umbrix.Engine;

/// <summary>What a camera clears before drawing: Skybox and SolidColor clear to the background, Depth only the depth.</summary>
public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }
