using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>The gameplay scenes: one per minigame ("2_WackyRun" …), each with its screen layer, form and player.</summary>
public static class GameplayScenes
{
    public static void Register(World world)
    {
        for (var m = Minigame.WackyRun; m <= Minigame.Slither; m++)
        {
            var minigame = m;
            world.Scenes.Register(GameScenes.Gameplay(m), _ => Build(world, minigame));
        }
    }

    /// <summary>Builds the scene of <paramref name="minigame"/>: the map copy itself is made when the form is shown.</summary>
    public static Form_Gameplay Build(World world, Minigame minigame)
    {
        // The gold counter is hidden during play; the result popup shows it and the gems fly to it.
        var sm = ScreenLayer.Build(world, withGoldAndCup: true);
        sm.obj_Gold?.SetActive(false);
        sm.obj_Cup?.SetActive(false);
        var form = GameplayLayout.Build(world, sm, minigame);
        sm.formCurrent = form;
        sm.formGameplay = form;

        var player = CharacterFactory.CreatePlayer(world);
        form.player = player;
        if (sm.canvas_Indicator != null) form.indicatorPlayer = IndicatorBuilder.Create(sm.canvas_Indicator.Transform, "indicatorPlayer");
        return form;
    }
}
