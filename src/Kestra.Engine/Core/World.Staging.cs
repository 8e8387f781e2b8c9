namespace Kestra.Engine;

/// <summary>
/// A scene built ahead of its load (see <see cref="SceneDefinition.BuiltAhead"/>): its objects and components are
/// made with the recipe's values while another scene loads, but the world is told nothing of them until the load
/// that puts them in. Then what the build would have told the world (serials, update order, the name and tag
/// indexes, creations waiting for the batch's end) is told in the order the build told it, so that the world stands
/// as a build at that moment would leave it, and the creation hooks run then, as they would.
/// </summary>
public sealed partial class World
{
    // The build under way ahead of its load, and the one waiting for it.
    StagedScene? _staging, _staged;
    // A recipe that did what a build ahead cannot keep to itself (logged, destroyed, threw) is built at its load from
    // then on.
    bool _stagingGivenUp;

    internal bool Staging => _staging is not null;

    // An attached component of an active object is created at once, out of a batch: noted with it as one.
    enum Told : byte { Made, Renamed, Retagged, Attached, AttachedActive, Created }

    readonly record struct Note(Told What, EngineObject Target, string? From = null, string? To = null);

    sealed class StagedScene(SceneDefinition definition)
    {
        public readonly SceneDefinition Definition = definition;
        public readonly Scene Scene = new(definition.Index, definition.Name);
        // Room for the title's some 110 objects and 330 components.
        public readonly List<Note> Notes = new(512);
        // What the build moved the interface's and the hierarchy's stamps by, beyond what the notes move them by.
        public int UiShapes, UiLayouts, HierarchyStamps;
        public bool Spoiled;
    }

    internal void NoteAttached(Component c, bool active) => _staging!.Notes.Add(new Note(active ? Told.AttachedActive : Told.Attached, c));
    internal void NoteCreated(Component c) => _staging!.Notes.Add(new Note(Told.Created, c));

    /// <summary>
    /// For what a build ahead cannot keep to itself and that is not noted (a routine or an invoke, a frame system, a
    /// scene load, a preference write, a find over the world, which would see the scene up now): gives the build up
    /// and tells the caller to do nothing, as a destroy does. The build at its load then does it, as it always has.
    /// </summary>
    internal bool GiveUpIfStaging()
    {
        if (_staging is not { } staging) return false;
        staging.Spoiled = true;
        return true;
    }

    /// <summary>Builds the scene that <paramref name="loaded"/> leads to, if it names one and none is waiting.</summary>
    void StageAfter(SceneDefinition loaded)
    {
        if (loaded.BuiltAhead is not { } next || _staged is not null || _stagingGivenUp) return;
        var staged = new StagedScene(next);
        var active = ActiveScene;
        int shape = UiShape, layout = UiLayout, stamp = HierarchyStamp;
        _staging = staged;
        Log.Holding = true;
        Log.HeldBack = false;
        // A draw during the build would move the game's stream: the build is given up and the stream put back.
        var drawn = Random.Marked();
        ActiveScene = staged.Scene;
        try { next.Build(this); }
        catch (Exception) { staged.Spoiled = true; }
        finally
        {
            _staging = null;
            Log.Holding = false;
            ActiveScene = active;
            if (Random.PutBack(drawn)) staged.Spoiled = true;
            // Put back: the scene up now keeps what it made of the interface, the staged one has made nothing of it yet.
            staged.UiShapes = UiShape - shape;
            staged.UiLayouts = UiLayout - layout;
            staged.HierarchyStamps = HierarchyStamp - stamp;
            UiShape = shape;
            UiLayout = layout;
            HierarchyStamp = stamp;
        }
        if (staged.Spoiled || Log.HeldBack)
        {
            // Left to be built at its load, which reports what went wrong there, as it always has.
            _stagingGivenUp = true;
            return;
        }
        _staged = staged;
    }

    /// <summary>The scene built ahead for <paramref name="def"/>, taken; null when there is none.</summary>
    StagedScene? TakeStaged(SceneDefinition def)
    {
        if (_staged is not { } staged || staged.Definition != def) return null;
        _staged = null;
        return staged;
    }

    /// <summary>Tells the world of a staged scene's objects and components, in the order its build would have.</summary>
    void PutIn(StagedScene staged)
    {
        foreach (var note in staged.Notes)
        {
            switch (note.What)
            {
                case Told.Made:
                    var made = (SceneObject)note.Target;
                    made._serial = NextObjectSerial();
                    Register(made, note.From);
                    break;
                case Told.Renamed: Renamed((SceneObject)note.Target, note.From!, note.To!); break;
                case Told.Retagged: Retagged((SceneObject)note.Target, note.From!, note.To!); break;
                case Told.Attached: Lifecycle.Joined((Component)note.Target); break;
                case Told.AttachedActive:
                    Lifecycle.Joined((Component)note.Target);
                    Lifecycle.Create((Component)note.Target);
                    break;
                case Told.Created: Lifecycle.Create((Component)note.Target); break;
            }
        }
        UiShape += staged.UiShapes;
        UiLayout += staged.UiLayouts;
        HierarchyStamp += staged.HierarchyStamps;
    }
}
