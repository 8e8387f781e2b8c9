/*
 * Checks how worlds share one frozen template catalogue while keeping templates of their own, and
 * which uses of a catalogue are refused. A shared catalogue is filled, frozen and then included,
 * in that order; the worlds then hold the same Template object but build separate instances from
 * it. The refusal cases break that order, repeat a name or include a second time, and expect an
 * InvalidOperationException.
 */
using Kestra.Engine;

namespace Kestra.Engine.Tests.Core;

public class TemplateCatalogTests
{
    sealed class Marker : Component { public string Id = ""; }

    [Fact]
    public void Worlds_sharing_a_catalogue_each_build_its_templates_and_keep_their_own_apart()
    {
        var shared = new TemplateCatalog();
        var spark = shared.Add("Spark", root => root.AddComponent<Marker>().Id = "spark");
        shared.Freeze();
        using var a = new World();
        using var b = new World();
        // Added before the include, yet listed after "Spark" below: shared templates come first,
        // then the world's own in the order they were added.
        a.Templates.Add("Early", _ => { });
        a.Templates.Include(shared);
        b.Templates.Include(shared);
        var own = a.Templates.Add("Own", root => root.AddComponent<Marker>().Id = "own");

        Assert.Same(spark, a.Templates.Get("Spark"));
        Assert.Same(spark, b.Templates.Get("Spark"));
        Assert.Null(b.Templates.Find("Own"));
        Assert.Equal(["Spark", "Early", "Own"], a.Templates.All.Select(t => t.Name));
        var madeA = a.Instantiate("Spark", default, System.Numerics.Quaternion.Identity);
        var madeB = b.Instantiate(spark, default, System.Numerics.Quaternion.Identity);
        Assert.Equal("spark", madeA.GetComponent<Marker>()!.Id);
        Assert.Same(a, madeA.World);
        Assert.Same(b, madeB.World);
        // Compares references: instances in different worlds carry the very same name string, not
        // two equal ones.
        Assert.Same(madeA.Name, madeB.Name);
        Assert.Equal("own", a.Instantiate(own, default, System.Numerics.Quaternion.Identity).GetComponent<Marker>()!.Id);
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "a shared name added after", "add shared name" },
        { "a shared name added before", "include over own" },
        { "a template added to the frozen one", "add to frozen" },
        { "a catalogue not yet frozen", "include unfrozen" },
        { "a second shared one", "include twice" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_catalogue_refuses(string what, string how)
    {
        // Serves as a readable label for the test case; the switch goes by how.
        _ = what;
        var shared = new TemplateCatalog();
        shared.Add("Spark", _ => { });
        var unfrozen = new TemplateCatalog();
        var catalogue = new TemplateCatalog();
        // Nothing runs here: the chosen steps are carried out inside Assert.Throws, with the call
        // to be refused as the last one.
        Action act = how switch
        {
            "add shared name" => () => { shared.Freeze(); catalogue.Include(shared); catalogue.Add("Spark", _ => { }); },
            "include over own" => () => { shared.Freeze(); catalogue.Add("Spark", _ => { }); catalogue.Include(shared); },
            "add to frozen" => () => { shared.Freeze(); shared.Add("More", _ => { }); },
            "include unfrozen" => () => catalogue.Include(unfrozen),
            _ => () => { shared.Freeze(); catalogue.Include(shared); catalogue.Include(shared); },
        };
        Assert.Throws<InvalidOperationException>(act);
    }
}
