using Kestra.Engine;

namespace Kestra.Net;

/// <summary>The animator parameters that an animator sync sets; an adapter over the engine's animator implements it.</summary>
public interface INetAnimator
{
    /// <summary>A disabled animator is not driven.</summary>
    bool Enabled { get; }

    void SetTrigger(string name);
    void SetFloat(string name, float value);
    float GetFloat(string name);
    void SetInteger(string name, int value);
    int GetInteger(string name);
    void SetBool(string name, bool value);
    bool GetBool(string name);

    // The forms a sync drives every step: an animator that resolves a parameter once implements them; by default
    // they go by name.
    void SetTrigger(AnimatorTrigger trigger) => SetTrigger(trigger.Name);
    void SetFloat(AnimatorFloat parameter, float value) => SetFloat(parameter.Name, value);
    void SetInteger(AnimatorInt parameter, int value) => SetInteger(parameter.Name, value);
    void SetBool(AnimatorBool parameter, bool value) => SetBool(parameter.Name, value);

    /// <summary>Changes whenever a parameter's value changes, so that a sync can write only what it changed since;
    /// null when the animator cannot tell, and then a sync writes every parameter each step.</summary>
    int? ParameterVersion => null;
}
