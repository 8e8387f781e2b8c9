namespace Kestra.Engine;

/// <summary>Which clock an animator plays on.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: stands still at time scale 0.</summary>
    Normal,
    /// <summary>Real time: windows that animate while the game is frozen.</summary>
    Unscaled,
}
