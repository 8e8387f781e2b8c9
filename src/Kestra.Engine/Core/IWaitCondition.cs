namespace Kestra.Engine;

/// <summary>Anything a routine can yield and wait on until it is finished (a scene load, a download).</summary>
public interface IWaitCondition
{
    bool IsDone { get; }
}
