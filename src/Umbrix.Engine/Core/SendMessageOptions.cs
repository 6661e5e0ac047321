namespace Umbrix.Engine;

public enum SendMessageOptions
{
    /// <summary>A message nobody answers is an error written to the log.</summary>
    RequireReceiver = 0,
    /// <summary>A message nobody answers is fine (the default here).</summary>
    DontRequireReceiver = 1,
}
