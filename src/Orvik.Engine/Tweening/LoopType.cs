namespace Orvik.Engine.Tweening;

/// <summary>What a looping tween does at the end of each loop.</summary>
public enum LoopType
{
    /// <summary>Starts again from the start value.</summary>
    Restart = 0,

    /// <summary>Runs back to the start value, then forward again.</summary>
    Yoyo = 1,

    /// <summary>Starts again from where it ended, adding the same change each loop.</summary>
    Incremental = 2,
}
