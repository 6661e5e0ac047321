namespace Umbrix.Engine.Input;

/// <summary>On-screen touch controls (move stick, look area, buttons) that feed the same queries as the keyboard.</summary>
public sealed class TouchControls
{
    public bool enabled;

    internal void Process(InputFrame frame) { }

    internal void ResetState() { }
}
