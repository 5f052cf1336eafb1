using CodeBase.Data;
using CodeBase.Services.Audio;
using CodeBase.Services.Platform;
using Quelvar.Content.Sounds;
using Quelvar.Content.Scenes;
using Quelvar.Content.Templates;
using Quelvar.Content.Templates.Combat;
using Quelvar.Content.Templates.Enemies;
using Quelvar.Content.UI;
using Quelvar.Engine;

namespace Quelvar.Content;

/// <summary>Registers everything the game is given from outside its code; call it before loading scene "Initial".</summary>
public static class GameContent
{
    public const string FirstScene = "Initial";

    public static void Register(EngineRuntime runtime)
    {
        ResourceTypes.RegisterAssembly(typeof(PlayerProgress).Assembly);
        GameLayers.Register();
        CodeBase.UI.Elements.UiSprites.Lookup = name => Icons.GameIcons.TryGet(name, out var sprite) ? sprite : null;
        AudioClips.Resolver = name => SoundLibrary.TryGet(name, out var clip) ? clip : null;
        CoreTemplates.Register();
        UiTemplates.Register();
        CombatTemplates.Register();
        Templates.Level.LevelTemplates.Register();
        EnemyContent.Register();
        PlaceholderTemplates.Register();
        GameScenes.Register(runtime);
        PlatformSdks.StoreCatalogue = Shop.StoreCatalogue.Products;
    }

    /// <summary>Registers the content and opens the first scene, as the application does at launch.</summary>
    public static void Boot(EngineRuntime runtime)
    {
        Register(runtime);
        runtime.Scenes.LoadScene(FirstScene);
    }
}
