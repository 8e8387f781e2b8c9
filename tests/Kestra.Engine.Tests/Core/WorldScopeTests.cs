/*
 * Pins down how World.Enter and the scope it returns set and restore World.Current. Scopes nest:
 * leaving the inner one brings back the outer world, and leaving the outermost brings back none.
 * The tests also leave scopes twice, too early, on another thread and after ForgetCurrent, and
 * check World.Current after each step.
 */
namespace Kestra.Engine.Tests.Core;

/// <summary>A world's scope is left on the thread that entered it, innermost first; anything else is refused.</summary>
public sealed class WorldScopeTests
{
    static World Named(string name) => new(new WorldOptions { Name = name });

    [Fact]
    public void Scopes_are_left_innermost_first_and_leaving_one_again_changes_nothing()
    {
        using var a = Named("a");
        using var b = Named("b");
        var outer = a.Enter();
        var inner = b.Enter();
        Assert.Same(b, World.Current);
        inner.Dispose();
        Assert.Same(a, World.Current);
        inner.Dispose();
        Assert.Same(a, World.Current);
        outer.Dispose();
        Assert.Null(World.Current);
        // A scope that was never entered has nothing to restore, so leaving it is allowed and does
        // nothing.
        default(World.Scope).Dispose();
        Assert.Null(World.Current);
    }

    [Fact]
    public void A_scope_left_before_the_one_inside_it_throws_and_the_inner_world_stays()
    {
        using var a = Named("a");
        using var b = Named("b");
        var outer = a.Enter();
        var inner = b.Enter();
        var e = Assert.Throws<InvalidOperationException>(() => outer.Dispose());
        Assert.Contains("'a'", e.Message);
        Assert.Same(b, World.Current);
        inner.Dispose();
        // The refused attempt did not use the scope up: once the inner one is gone, it can still
        // be left.
        outer.Dispose();
        Assert.Null(World.Current);
    }

    [Fact]
    public void A_scope_left_on_another_thread_throws_there_and_its_own_thread_keeps_the_world_until_it_leaves()
    {
        using var world = Named("hopped");
        var scope = world.Enter();
        // Starts as the world, so that the null found later proves the other thread ran and had no
        // current world.
        World? seenThere = world;
        Exception? thrownThere = null;
        var other = new Thread(() =>
        {
            seenThere = World.Current;
            // Caught on the spot, since an exception that escapes a thread ends the whole process.
            thrownThere = Record.Exception(() => scope.Dispose());
        });
        other.Start();
        other.Join();
        Assert.Null(seenThere);
        Assert.Contains("another thread", Assert.IsType<InvalidOperationException>(thrownThere).Message);
        Assert.Same(world, World.Current);
        scope.Dispose();
        Assert.Null(World.Current);
    }

    [Fact]
    public void Forgetting_the_current_world_hands_it_back_and_leaves_none()
    {
        using var world = Named("left");
        var scope = world.Enter();
        Assert.Same(world, World.ForgetCurrent());
        Assert.Null(World.Current);
        Assert.Null(World.ForgetCurrent());
        // The forgotten scope, left late, finds the world it restores already current and changes nothing.
        scope.Dispose();
        Assert.Null(World.Current);
    }
}
