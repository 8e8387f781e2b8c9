/*
 * Sends messages by name to a component's private methods and checks which of them ran, in what
 * order. The methods record themselves in the Calls list declared in Base, so one list shows the
 * outcome of all the sends. A throwing method and an unknown name add nothing to it and must not
 * stop the sends that follow.
 */
using System.Collections;
using Kestra.Engine;

namespace Kestra.Engine.Tests.Core;

public class MessageTests
{
    class Base : Component
    {
        public readonly List<string> Calls = [];
        void Inherited() => Calls.Add("inherited");
    }

    sealed class Receiver : Base
    {
        void Plain() => Calls.Add("plain");
        void Count(int n) => Calls.Add($"count {n}");
        void Text(string? s) => Calls.Add($"text {s ?? "null"}");
        bool Answer() { Calls.Add("answer"); return true; }
        string Label(float f) { Calls.Add($"label {f}"); return "x"; }
        /// <summary>
        /// Sent as a message it runs as a routine: "later" is recorded during the send, "later-2"
        /// at the next Step.
        /// </summary>
        IEnumerator Later() { Calls.Add("later"); yield return null; Calls.Add("later-2"); }
        void Boom() => throw new InvalidOperationException("boom");
        /// <summary>
        /// 2f fits this overload; the int 7 does not and falls to the one without parameters.
        /// </summary>
        void Typed(float f) => Calls.Add($"typed {f}");
        void Typed() => Calls.Add("typed none");
    }

    [Fact]
    public void Messages_reach_every_signature_and_a_fault_is_logged()
    {
        var world = new World();
        Receiver r;
        using (world.Enter())
        {
            r = new SceneObject("r").AddComponent<Receiver>();
            foreach (var (name, arg) in new (string, object?)[]
            {
                ("Plain", null), ("Count", 3), ("Text", null), ("Text", "hi"), ("Answer", null), ("Label", 1.5f),
                ("Inherited", null), ("Later", null), ("Boom", null), ("Typed", 2f), ("Typed", 7), ("Missing", null),
            })
                r.SendMessage(name, arg);
        }
        Assert.Equal(["plain", "count 3", "text null", "text hi", "answer", "label 1.5", "inherited", "later", "typed 2", "typed none"], r.Calls);
        Assert.True(world.Log.Contains("Receiver.Boom: System.InvalidOperationException: boom", LogLevel.Error));
        world.Step();
        Assert.Equal("later-2", r.Calls[^1]);
        world.Dispose();
    }
}
