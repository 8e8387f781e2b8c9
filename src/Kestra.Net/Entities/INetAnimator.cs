namespace Kestra.Net;

/// <summary>The animator parameters, by name, that an animator sync sets; an adapter over the engine's animator implements it.</summary>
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
}
