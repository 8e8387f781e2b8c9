/*
 * Covers two helpers in a real world: PB_PropertyBinding, which copies one component member to
 * another as frames run, and SceneObjectPool, which lends out scene objects made from a template.
 * Source and Target are the two ends of a binding, with a write counter to tell a needless write
 * from a needed one, and PoolListener counts the pool's callbacks. Both helpers act on their
 * configuration when enabled or activated, so tests that set fields by hand switch them off first
 * and on afterwards.
 */
using Kestra.Engine;
using Kestra.Game.Generic;
using Kestra.Game.Generic.PropertyBinding;

namespace Kestra.Game.Tests.Generic;

public sealed class BindingAndPoolTests : IDisposable
{
    readonly World _world = new(new WorldOptions { DataPath = Directory.CreateTempSubdirectory("kestra-pb-").FullName });

    public void Dispose()
    {
        // The path is read first and the folder deleted last, once the world that uses it is
        // disposed.
        var path = _world.DataPath;
        _world.Dispose();
        Directory.Delete(path, recursive: true);
    }

    sealed class Source : Component
    {
        public int Goals;
        public float Speed { get; set; }
        public string Title => "fixed";
    }

    sealed class Target : Component
    {
        public string Label = "";
        /// <summary>
        /// Goes up on each assignment to Shown, even of an equal value, so it exposes a binding
        /// that writes without a change.
        /// </summary>
        public int Writes;
        string _shown = "";
        public string Shown { get => _shown; set { _shown = value; Writes++; } }
        public string ReadOnly => "kept";
        public double Amount = 0;
    }

    sealed class PoolListener : Component
    {
        public int Created, Released;
        public void OnPoolCreate(SceneObjectPool _) => Created++;
        public void OnPoolRelease(SceneObjectPool _) => Released++;
    }

    [Fact]
    public void A_whole_number_source_writes_its_formatted_text_once_per_change()
    {
        using var _ = _world.Enter();
        var obj = new SceneObject("Hud");
        var source = obj.AddComponent<Source>();
        var target = obj.AddComponent<Target>();
        var binding = PB_PropertyBinding.Bind(source, nameof(Source.Goals), target, nameof(Target.Shown));
        // Bind has already started the binding without a format. Switching it off for the change
        // and on again makes it write at once with the format, so Goals: 0 shows before a frame
        // has run.
        binding.Enabled = false;
        binding.FormatString = "Goals: {0}";
        binding.Enabled = true;
        Assert.Equal("Goals: 0", target.Shown);
        int writes = target.Writes;

        _world.RunFrames(3);
        Assert.Equal(writes, target.Writes);
        source.Goals = 2;
        _world.RunFrames(3);
        Assert.Equal("Goals: 2", target.Shown);
        // Six frames have run, but only the change from 0 to 2 adds a write.
        Assert.Equal(writes + 1, target.Writes);

        // Conversion where the types differ, no format.
        var plain = PB_PropertyBinding.Bind(source, nameof(Source.Speed), target, nameof(Target.Amount));
        source.Speed = 1.5f;
        _world.RunFrames(1);
        // The float 1.5 has an exact double, so the converted value can be compared without a
        // tolerance.
        Assert.Equal(1.5, target.Amount);
        Assert.True(plain.IsBound);
    }

    [Fact]
    public void A_target_without_a_setter_is_never_written_and_bad_configurations_are_refused()
    {
        using var _ = _world.Enter();
        var obj = new SceneObject("Hud");
        var source = obj.AddComponent<Source>();
        var target = obj.AddComponent<Target>();
        var binding = PB_PropertyBinding.Bind(source, nameof(Source.Title), target, nameof(Target.ReadOnly));
        _world.RunFrames(2);
        Assert.Equal("kept", target.ReadOnly);

        var bad = obj.AddComponent<PB_PropertyBinding>();
        bad.DataSource = new PB_ComponentMemberInfo(source, "Nope");
        bad.DataTarget = new PB_ComponentMemberInfo(target, nameof(Target.Label));
        // An unknown member does not throw here: Bind leaves the binding unbound and logs the
        // message checked below.
        bad.Bind();
        Assert.False(bad.IsBound);
        Assert.Contains(_world.Log.Entries, e => e.Text == "Invalid data binding configuration - Source:Source.Nope, Target:Target.Label");

        Assert.Equal("hostObject", Assert.Throws<ArgumentNullException>(() => PB_PropertyBinding.Bind(null!, source, "Goals", target, "Label")).ParamName);
        Assert.Equal("targetComponent", Assert.Throws<ArgumentNullException>(() => PB_PropertyBinding.Bind(obj, source, "Goals", null!, "Label")).ParamName);
        Assert.Equal("sourceProperty", Assert.Throws<ArgumentNullException>(() => PB_PropertyBinding.Bind(obj, source, "", target, "Label")).ParamName);
        Assert.Throws<MissingMemberException>(() => new PB_ComponentMemberInfo(source, "Nope").GetMemberType());
        // GetComponent exists but is a method, so asking for it as a property fails with a cast
        // error, unlike the missing member above.
        Assert.Throws<InvalidCastException>(() => new PB_ComponentMemberInfo(source, nameof(Component.GetComponent)).GetProperty());
        Assert.Equal("[Missing ComponentType].[Missing MemberName]", new PB_ComponentMemberInfo().ToString());
        Assert.Throws<ArgumentException>(() => new PB_ObservableProperty(source, "Nope"));
        Assert.True(binding.IsBound);
    }

    [Fact]
    public void A_broken_format_switches_the_binding_off_and_writes_the_plain_value()
    {
        using var _ = _world.Enter();
        var obj = new SceneObject("Hud");
        var source = obj.AddComponent<Source>();
        var target = obj.AddComponent<Target>();
        var binding = obj.AddComponent<PB_PropertyBinding>();
        binding.Enabled = false;
        binding.DataSource = new PB_ComponentMemberInfo(source, nameof(Source.Goals));
        binding.DataTarget = new PB_ComponentMemberInfo(target, nameof(Target.Label));
        // The value is the format's only argument, at index 0, so {1} cannot be filled. The plain
        // 0 is written instead and the binding disables itself, which keeps the format from
        // failing again on later frames.
        binding.FormatString = "{1}";
        binding.Enabled = true;
        Assert.Equal("0", target.Label);
        Assert.False(binding.Enabled);
    }

    [Fact]
    public void A_pool_of_ten_makes_an_eleventh_and_takes_all_back()
    {
        using var _ = _world.Enter();
        var template = new Template("Coin", o => o.AddComponent<PoolListener>());
        var holder = new SceneObject("CoinPool");
        holder.SetActive(false);
        var pool = holder.AddComponent<SceneObjectPool>();
        pool._poolName = "Coins";
        pool._template = template;
        holder.SetActive(true);
        Assert.Same(pool, SceneObjectPool.GetPool("Coins"));
        Assert.Equal(10, pool.FreeCount);

        var owner = new object();
        // Moves the clock on, so the owner's timestamp can be told from the 0 given for an owner
        // that never took anything.
        _world.RunFrames(10);
        var taken = new List<SceneObject>();
        for (int i = 0; i < 11; i++) taken.Add(pool.GetInstance(new Vector3(i, 0, 0), owner));
        Assert.Equal(0, pool.FreeCount);
        Assert.Equal(11, taken.Distinct().Count());
        Assert.All(taken, t => Assert.True(t.ActiveSelf));
        Assert.Equal(new Vector3(10, 0, 0), taken[10].Transform.Position);
        Assert.Equal(1, taken[0].GetComponent<PoolListener>()!.Created);
        Assert.Equal(Time.Now, pool.GetTimestamp(owner));
        Assert.Equal(0, pool.GetTimestamp(new object()));

        foreach (var t in taken) pool.ReleaseInstance(t, deactivate: true);
        Assert.Equal(11, pool.FreeCount);
        Assert.False(taken[0].ActiveSelf);
        // One release comes with filling the pool and one with the return above; an instance made
        // on demand gets only the second, as the count of 1 in the next test shows.
        Assert.Equal(2, taken[0].GetComponent<PoolListener>()!.Released);

        // A destroyed free instance is skipped, never handed out.
        Component.DestroyImmediate(taken[10]);
        var next = pool.GetInstance(Vector3.Zero);
        Assert.True(next.Exists());
        Assert.Equal("Coins", pool.ToString());
    }

    [Fact]
    public void Releasing_one_instance_twice_warns_and_never_hands_it_out_twice()
    {
        using var _ = _world.Enter();
        var holder = new SceneObject("BallPool");
        holder.SetActive(false);
        var pool = holder.AddComponent<SceneObjectPool>();
        pool._poolName = "Balls";
        pool._template = new Template("Ball", o => o.AddComponent<PoolListener>());
        // With nothing made in advance, the first GetInstance has to create the ball, so FreeCount
        // and Released count only the releases made here.
        pool._initialCount = 0;
        holder.SetActive(true);

        var ball = pool.GetInstance(Vector3.Zero);
        pool.ReleaseInstance(ball, deactivate: true);
        pool.ReleaseInstance(ball, deactivate: true);

        Assert.Equal(1, pool.FreeCount);
        Assert.Equal(1, ball.GetComponent<PoolListener>()!.Released);
        Assert.Contains(_world.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("already free"));
        var first = pool.GetInstance(Vector3.Zero);
        var second = pool.GetInstance(Vector3.Zero);
        // The pool holds the ball once despite the two releases, so the first request gets it and
        // the second gets a new one.
        Assert.Same(ball, first);
        Assert.NotSame(first, second);
        // Handed out again, it may be released again.
        pool.ReleaseInstance(first, deactivate: true);
        Assert.Equal(1, pool.FreeCount);
        Assert.Equal(0, _world.Log.ErrorCount);
    }
}
