/*
 * Tests the JSON form of AnimatorController: writing, reading back, defaults and refusals. Keeper
 * builds a controller with many features, which is written, read and then played beside the copy
 * in separate worlds, with Receiver recording the event arguments. The refusal tests start from
 * the Minimal text and put one fault into it through string replacement, so they depend on its
 * exact wording and spacing.
 */
using System.Numerics;
using Kestra.Engine;

namespace Kestra.Engine.Tests.Animation;

public class AnimatorControllerJsonTests
{
    /// <summary>
    /// The animator finds these private methods by the event's function name; there is one for each
    /// argument type: int, float and string.
    /// </summary>
    sealed class Receiver : Component
    {
        public readonly List<object?> Args = [];
        void Contact(int side) => Args.Add(side);
        void Land(float height) => Args.Add(height);
        void Say(string text) => Args.Add(text);
    }

    /// <summary>
    /// Mostly sets values that differ from the defaults, so that a member lost in the text form has
    /// a chance to show.
    /// </summary>
    static AnimatorController Keeper()
    {
        var c = new AnimatorController("Keeper").AddFloat("Speed", 0.5f).AddInt("RageIndex", 1).AddBool("HasBall", true).AddTrigger("SaveUp");
        var body = c.AddLayer("Body");
        // Named before any state exists, and it is not the first state added, so the choice must
        // be stored rather than inferred from the order.
        body.DefaultState = "Idle";
        var save = body.AddState("SaveUp", 0.4f);
        save.RootMotion = new Vector3(0, 1.5f, -0.25f);
        save.AddEvent(0.25f, "Contact", 2).AddEvent(0.5f, "Land", 1.25f).AddEvent(1f, "Say", "done");
        save.AddCurve("IKCurve", Curve.ThroughPoints(new(0, 0), new(0.3f, 0.8f), new(1, 0)));
        save.AddTransition("Idle").ExitAt(1f);
        var idle = body.AddState("Idle", 1.2f, loop: true);
        idle.Speed = 0.75f;
        // Blocked during the playback: Speed is 0.5, above 0.05, but HasBall is true and IfNot
        // wants it false.
        idle.AddTransition("Walk").When("Speed", AnimatorConditionMode.Greater, 0.05f).When("HasBall", AnimatorConditionMode.IfNot);
        // Also blocked, since RageIndex keeps its default of 1; without that condition Idle could
        // lead back into SaveUp.
        idle.AddTransition("SaveUp").ExitAt(0.5f).When("RageIndex", AnimatorConditionMode.NotEquals, 1);
        body.AddState("Walk", 0.8f, loop: true).AddTransition("Idle").When("Speed", AnimatorConditionMode.Less, 0.05f);
        var any = body.AddAnyStateTransition("SaveUp").When("SaveUp", AnimatorConditionMode.If);
        any.CanTransitionToSelf = true;
        var head = c.AddLayer("Head");
        head.IKPass = false;
        head.AddState("Look", 2f, loop: true).AddTransition("Look").ExitAt(3f).When("RageIndex", AnimatorConditionMode.Equals, 7);
        return c;
    }

    /// <summary>
    /// Equal text alone would miss a feature that the writer drops, because both texts would lack
    /// it. Playing both controllers and comparing curve, state, position and events catches that.
    /// </summary>
    [Fact]
    public void A_controller_survives_its_text_form_and_plays_the_same()
    {
        var original = Keeper();
        string json = original.ToJson();
        var read = AnimatorController.FromJson(json);
        Assert.Equal(json, read.ToJson());

        var positions = new List<Vector3>();
        var args = new List<List<object?>>();
        foreach (var controller in new[] { original, read })
        {
            var world = new World();
            Animator a;
            Receiver r;
            using (world.Enter())
            {
                var obj = new SceneObject("keeper");
                a = obj.AddComponent<Animator>();
                a.Controller = controller;
                r = obj.AddComponent<Receiver>();
            }
            Assert.Equal(0.5f, a.GetFloat("Speed"));
            Assert.True(a.GetBool("HasBall"));
            a.SetTrigger("SaveUp");
            world.RunFrames(10);
            // Ten frames reach the middle of the 0.4 second SaveUp state, which is 0.5 in
            // normalized time. The curve peaks at 0.8 at 0.3 and falls to 0 at 1, so the value is
            // 0.8 - 0.8 * 0.2 / 0.7, about 0.571.
            Assert.Equal(0.8f - 0.8f * (0.5f - 0.3f) / 0.7f, a.GetFloat("IKCurve"), 4);
            // Twenty more frames carry the state past its exit at 1, so the event at time 1 has
            // fired and the animator is back in Idle.
            world.RunFrames(20);
            Assert.True(a.GetCurrentState(0).IsName("Idle"));
            positions.Add(a.Transform.Position);
            args.Add(r.Args);
            world.Dispose();
        }
        // Root motion is a speed per second: (0, 1.5, -0.25) over 0.4 seconds moves the object by
        // (0, 0.6, -0.1). The tolerance absorbs rounding over the frames, while the two runs must
        // agree exactly.
        Assert.True(Vector3.Distance(new Vector3(0, 0.6f, -0.1f), positions[0]) < 1e-5f);
        Assert.Equal(positions[0], positions[1]);
        Assert.Equal([2, 1.25f, "done"], args[0]);
        Assert.Equal(args[0], args[1]);
    }

    /// <summary>
    /// Break and the two-argument test search this text for literal fragments, so changing its
    /// spacing or values can leave their replacements without effect.
    /// </summary>
    const string Minimal = """
        { "name": "M", "parameters": [ { "name": "Go", "type": "trigger" } ],
          "layers": [ { "name": "Base", "states": [
            { "name": "A", "length": 1, "loop": true, "transitions": [ { "to": "B", "conditions": [ { "parameter": "Go", "mode": "if" } ] } ] },
            { "name": "B", "length": 0.5 } ] } ] }
        """;

    /// <summary>
    /// With no default state named, the first state is used; state B leaves out speed and loop and
    /// gets 1 and false.
    /// </summary>
    [Fact]
    public void The_text_form_may_leave_out_what_has_a_default()
    {
        var c = AnimatorController.FromJson(Minimal);
        Assert.Equal("A", c.Layers[0].DefaultState);
        Assert.True(c.Layers[0].IKPass);
        Assert.Equal(1f, c.Layers[0].States[1].Speed);
        Assert.False(c.Layers[0].States[1].Loop);
    }

    /// <summary>
    /// A fault that starts with a brace or bracket is a whole document. Any other is a key for
    /// Break, which swaps or extends that fragment of Minimal.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": ", "not valid JSON")]
    [InlineData("[]", "controller must be an object")]
    [InlineData("{ \"name\": \"X\" }", "controller needs \"layers\"")]
    [InlineData("{ \"name\": \"X\", \"layers\": [] }", "the controller has no layer")]
    [InlineData("\"exitTime\"", "unknown member 'exitTme'")]
    [InlineData("\"to\": \"B\"", "state 'C' does not exist")]
    [InlineData("\"mode\": \"if\"", "'Greater' cannot test the Trigger parameter 'Go'")]
    [InlineData("\"length\": 0.5", "length must be a number of seconds above 0")]
    [InlineData("\"type\": \"trigger\"", "'switch' is not one of float, int, bool, trigger")]
    [InlineData("\"loop\": true", "loop must be true or false")]
    [InlineData("\"parameter\": \"Go\"", "parameter 'Went' does not exist")]
    public void Bad_data_is_refused_with_a_message_that_says_what_and_where(string fault, string message)
    {
        string json = fault.StartsWith('{') || fault.StartsWith('[') ? fault : Break(fault);
        // Assert.Throws wants exactly FormatException, so even malformed JSON must not surface as
        // the parser's own exception type.
        var ex = Assert.Throws<FormatException>(() => AnimatorController.FromJson(json));
        Assert.Contains(message, ex.Message);
    }

    /// <summary>The minimal controller with one fault put into it.</summary>
    static string Break(string at) => at switch
    {
        "\"exitTime\"" => Minimal.Replace("\"to\": \"B\",", "\"to\": \"B\", \"exitTme\": 1,"),
        "\"to\": \"B\"" => Minimal.Replace(at, "\"to\": \"C\""),
        "\"mode\": \"if\"" => Minimal.Replace(at, "\"mode\": \"greater\", \"threshold\": 1"),
        "\"length\": 0.5" => Minimal.Replace(at, "\"length\": 0"),
        "\"type\": \"trigger\"" => Minimal.Replace(at, "\"type\": \"switch\""),
        "\"loop\": true" => Minimal.Replace(at, "\"loop\": \"yes\""),
        "\"parameter\": \"Go\"" => Minimal.Replace(at, "\"parameter\": \"Went\""),
        _ => throw new ArgumentException(at),
    };

    [Fact]
    public void An_event_argument_must_be_text_or_a_number()
    {
        var state = new AnimatorController().AddLayer("Base").AddState("A", 1);
        Assert.Throws<ArgumentException>(() => state.AddEvent(0.5f, "F", new Vector3()));
        // The fragment matches only state B, which is why the expected message points to
        // states[1].
        string twoArgs = Minimal.Replace("\"length\": 0.5 }", "\"length\": 0.5, \"events\": [ { \"time\": 0.5, \"function\": \"F\", \"int\": 1, \"string\": \"x\" } ] }");
        var ex = Assert.Throws<FormatException>(() => AnimatorController.FromJson(twoArgs));
        Assert.Contains("layers[0] ('Base').states[1] ('B').events[0] has more than one argument", ex.Message);
    }
}
