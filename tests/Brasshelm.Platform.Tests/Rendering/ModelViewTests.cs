/*
 * Tests when a ModelView given a maker function calls it. A counter raised inside the maker shows
 * how often it ran: on going live, on the first read of Model, or not at all once a model has been
 * set. The result is kept, so later reads and reactivations return the same instance.
 */
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.Tests.Core;

namespace Brasshelm.Platform.Tests.Rendering;

public class ModelViewTests
{
    private static readonly Model Cube = new("cube", new[] { new ModelPart { Shape = Shape.Box, Size = System.Numerics.Vector3.One } });

    [Fact]
    public void A_deferred_view_makes_its_model_once_when_it_goes_live_and_never_while_inactive()
    {
        using var e = Fixture.NewEngine();
        int made = 0;
        // Both views share this maker, so the counter is their sum.
        Model Make() { made++; return Cube; }
        var root = new SceneObject("root");
        var shown = root.AddChild("shown");
        var shownView = shown.AddScript(new ModelView(Make));
        var hidden = root.AddChild("hidden");
        // Switched off before the root enters the engine, so this view does not go live with its
        // sibling.
        hidden.SetActive(false);
        var hiddenView = hidden.AddScript(new ModelView(Make));

        e.Add(root);
        Assert.Equal((1, true, false), (made, shownView.IsMade, hiddenView.IsMade));
        e.Step(1 / 60f);
        Assert.Same(Cube, shownView.Model);
        Assert.Equal(1, made);

        // Going live later makes it then; off and on again makes nothing more.
        hidden.SetActive(true);
        // The model is there as soon as SetActive returns, with no Step in between.
        Assert.Equal((2, true), (made, hiddenView.IsMade));
        hidden.SetActive(false);
        hidden.SetActive(true);
        Assert.Same(Cube, hiddenView.Model);
        Assert.Equal(2, made);
    }

    [Fact]
    public void A_model_read_or_set_before_the_view_goes_live_settles_the_maker()
    {
        int made = 0;
        // This view has no scene object, so only the read of Model can run the maker.
        var read = new ModelView(() => { made++; return Cube; });
        Assert.Same(Cube, read.Model);
        Assert.Same(Cube, read.Model);
        Assert.Equal(1, made);

        var set = new ModelView(() => { made++; return Cube; });
        var other = new Model("other", Array.Empty<ModelPart>());
        set.Model = other;
        Assert.True(set.IsMade);
        Assert.Same(other, set.Model);
        // Still the one call from the first view: setting a model drops the second maker uncalled.
        Assert.Equal(1, made);

        // A maker with nothing to show leaves the view empty.
        var none = new ModelView(() => null);
        Assert.Null(none.Model);
        // A null result counts as made.
        Assert.True(none.IsMade);
    }
}
