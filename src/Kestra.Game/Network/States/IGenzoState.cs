namespace Kestra.Game.Network.States;

/// <summary>The goalkeeper's replicated state.</summary>
public interface IGenzoState : IMatchState
{
    IGenzoAnimatorSync AnimatorSync { get; }

    /// <summary>The hate meter, 0 .. 1; travels in 1/255 steps.</summary>
    float HateValue { get; set; }

    bool HeadShotGoal { get; set; }
}
