namespace Umbrix.Engine;

/// <summary>
/// Background-loading priority: the share of each frame an asynchronous scene load may use
/// (about 2, 4, 10 and 50 ms), trading loading speed against smooth frames meanwhile.
/// </summary>
public enum LoadingPriority { Low = 0, BelowNormal = 1, Normal = 2, High = 4 }
