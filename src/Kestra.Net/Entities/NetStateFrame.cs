namespace Kestra.Net;

/// <summary>A copy of a state's property values as one update brought them, with its frame and the groups it carried.</summary>
public abstract class NetStateFrame<TFrame> where TFrame : NetStateFrame<TFrame>, new()
{
    /// <summary>The sender's frame the update was packed at.</summary>
    public int Number { get; set; }

    /// <summary>The groups the update carried.</summary>
    public int Bits { get; set; }

    /// <summary>Copies the property values (not the number or bits).</summary>
    public abstract void CopyFrom(TFrame other);

    public TFrame Clone()
    {
        var copy = new TFrame { Number = Number, Bits = Bits };
        copy.CopyFrom((TFrame)this);
        return copy;
    }
}
