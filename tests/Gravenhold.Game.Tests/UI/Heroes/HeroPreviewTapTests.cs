using System.Numerics;
using Gravenhold.Engine.Logging;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.Scenes;
using Gravenhold.Game.Tests.UI.Home;
using Gravenhold.Game.UI.Economy;
using Gravenhold.Game.UI.Heroes;

namespace Gravenhold.Game.Tests.UI.Heroes;

/// <summary>The tap on a shown hero and the model holder it plays through.</summary>
public sealed class HeroPreviewTapTests
{
    [Fact]
    public void A_tap_on_the_inventorys_hero_plays_its_special_idle_and_two_game_seconds_later_its_idle()
    {
        using var w = new MainScene();
        w.Hub.ShowInventoryModal();
        w.Wait(0.4);
        var preview = ((InventoryModal)w.Hub.m_InventoryModal!).m_InventoryHeroesScrollListUI!.m_HeroPreviewManager!;
        var model = preview.CurrentModel!;
        Assert.Same(model, HeroesRotator.s_Instance!.CurrentModel);
        Assert.Same(HeroesRotator.s_Instance, HeroesManager.instance!.heroesRotatorInstance);
        var animator = model.GetComponent<Hero>()!.animator!;
        Assert.True(animator.IsInState("Idle"));

        w.Tap(preview.SceneObject.Transform.FindDeep("Model")!.SceneObject.GetComponent<HeroesDragPreview>()!);
        w.Tick();
        Assert.True(animator.IsInState(HeroAnimations.SpecialIdle));
        // Its flourish ends in "Idle" by itself; the holder puts it there again after 2 s of game time.
        w.Wait(HeroAnimations.SpecialIdleLength + 0.1);
        Assert.True(animator.IsInState("Idle"));
        w.Tap(preview.SceneObject.Transform.FindDeep("Model")!.SceneObject.GetComponent<HeroesDragPreview>()!);
        w.Wait(1.0);
        Assert.True(animator.IsInState(HeroAnimations.SpecialIdle));
    }

    // Every form's model must answer the tap, and its flourish must only key parts the model has (a missing part
    // is a warning at every start, when the pools prepare their clips).
    [Fact]
    public void Every_hero_form_has_a_special_idle_that_fits_its_model_and_returns_to_its_idle()
    {
        using var w = new MainScene();
        var roster = HeroesManager.instance!.Transform;
        var forms = HeroTemplates.Forms.Select(f => f.Id).ToList();
        var animators = forms.Select(id => roster.Find(HeroesManager.ModelPrefix + id)!.SceneObject.GetComponent<Hero>()!.animator!).ToList();
        foreach (var a in animators)
        {
            Assert.True(a.HasState(HeroAnimations.SpecialIdle), a.SceneObject.Name);
            a.SceneObject.SetActive(true);
            a.Play(HeroAnimations.SpecialIdle);
        }
        w.Tick();
        Assert.All(animators, a => Assert.True(a.IsInState(HeroAnimations.SpecialIdle), a.SceneObject.Name + " is in " + a.CurrentState?.Name));
        w.Wait(HeroAnimations.SpecialIdleLength + 0.2);
        Assert.All(animators, a => Assert.True(a.IsInState("Idle"), a.SceneObject.Name + " stays in " + a.CurrentState?.Name));
        Assert.DoesNotContain(w.Game.Log.Recent(), e => e.Level >= LogLevel.Warning && e.Message.Contains(HeroAnimations.SpecialIdle, StringComparison.Ordinal));
    }

    [Theory]
    // A form in the team goes back to its battlefield slot at its body scale; a form the player lacks is parked.
    [InlineData(0, true, 0.75f)]
    [InlineData(19, false, 0.65f)]
    public void The_holder_stands_a_roster_model_in_itself_and_gives_it_back_to_its_slot_or_parks_it(int form, bool inTeam, float scale)
    {
        using var w = new MainScene();
        var rotator = HeroesRotator.s_Instance!;
        rotator.LoadModelFromIndex(form);
        var model = rotator.CurrentModel!;
        Assert.Equal(HeroesManager.ModelPrefix + form, model.Name);
        Assert.Same(rotator.Transform, model.Transform.Parent);
        Assert.Equal(scale, rotator.Transform.LocalScale.X, 3);
        Assert.True(Vector3.Distance(rotator.Transform.Position, model.Transform.Position) < 1e-3f);

        rotator.ClearAllItem();
        Assert.Same(HeroesManager.instance!.Transform, model.Transform.Parent);
        if (inTeam)
        {
            var record = w.Player.GetSlotHeroDataByHeroId(form)!;
            var slot = w.Gm.heroSlotParent!.Find(record.id.ToString(System.Globalization.CultureInfo.InvariantCulture))!;
            Assert.True(Vector3.Distance(slot.Position, model.Transform.Position) < 1e-3f);
            Assert.Equal(model.GetComponent<Hero>()!.scaleBodyRate, model.Transform.LocalScale.X, 3);
        }
        else Assert.Equal(HeroesRotator.ParkPosition, model.Transform.Position);
        Assert.Null(rotator.GetCurrentObjRemove());
    }
}
