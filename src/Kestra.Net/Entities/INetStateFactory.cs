namespace Kestra.Net;

/// <summary>Makes the states of one kind.</summary>
public interface INetStateFactory
{
    /// <summary>The state's interface type.</summary>
    Type stateType { get; }

    NetState Create();
}
