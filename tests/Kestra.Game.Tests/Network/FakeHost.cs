using Kestra.Net;

namespace Kestra.Game.Tests.Network;

/// <summary>An entity stand-in for a state on its own: the owner or a proxy, at a frame the test sets.</summary>
sealed class FakeHost(bool isOwner, int sendRate = 3) : INetStateHost
{
    public bool IsOwner { get; } = isOwner;
    public int Frame { get; set; }
    public int SendRate { get; } = sendRate;
    public INetTransform? Body { get; set; }
    public INetAnimator? Animator { get; set; }

    /// <summary>The groups marked changed since the test last took them.</summary>
    public int Dirty { get; set; }

    public void MarkDirty(int groupBits) => Dirty |= groupBits;

    public static T Bind<T>(T state, FakeHost host) where T : NetState
    {
        state.Bind(host);
        return state;
    }

    /// <summary>Packs the groups in <paramref name="mask"/> of the owner's state and reads them into the proxy's,
    /// in a snapshot's form or a batch's.</summary>
    public static int Send(NetState from, NetState to, int mask, int frame, bool snapshot = false)
    {
        var writer = new BitWriter();
        from.Pack(new NetUpdateInfo(frame, Snapshot: snapshot), writer, ref mask);
        Assert.Equal(0, mask);
        var reader = new BitReader(writer.ToArray());
        to.Read(new NetUpdateInfo(frame, Snapshot: snapshot), reader);
        reader.ExpectEnd();
        return writer.BitLength;
    }
}

sealed class FakeBody : INetTransform
{
    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;
}

sealed class FakeAnimator : INetAnimator
{
    public bool Enabled { get; set; } = true;
    public List<string> Triggers { get; } = [];
    public Dictionary<string, float> Floats { get; } = [];
    public Dictionary<string, int> Integers { get; } = [];
    public Dictionary<string, bool> Bools { get; } = [];

    public void SetTrigger(string name) => Triggers.Add(name);
    public void SetFloat(string name, float value) => Floats[name] = value;
    public float GetFloat(string name) => Floats.GetValueOrDefault(name);
    public void SetInteger(string name, int value) => Integers[name] = value;
    public int GetInteger(string name) => Integers.GetValueOrDefault(name);
    public void SetBool(string name, bool value) => Bools[name] = value;
    public bool GetBool(string name) => Bools.GetValueOrDefault(name);
}
