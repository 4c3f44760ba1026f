using Jianghu.Engine;

namespace Jianghu.Game;

/// <summary>Registers everything the game brings with it on an engine: layers, sprites, sounds, templates, scenes.</summary>
public static class GameContent
{
    public static void Register(GameEngine engine)
    {
        Sprites.Register(engine);
        Sounds.Register(engine);
        RegisterBuilders(engine);
    }

    /// <summary>Everything but the picture and sound files: layers, templates and scenes.</summary>
    public static void RegisterBuilders(GameEngine engine)
    {
        GamePlatform.Attach(engine);
        Layers.Setup(engine.Physics.Layers);
        HeroTemplates.Register(engine);
        CombatTemplates.Register(engine);
        EnemyTemplates.Register(engine);
        CompanionTemplates.Register(engine);
        WorldTemplates.Register(engine);
        BossTemplates.Register(engine);
        PanelTemplates.Register(engine);
        StageScene.Register(engine);
        TitleScene.Register(engine);
    }
}
