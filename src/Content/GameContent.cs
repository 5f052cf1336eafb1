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

    /// <summary>The assembly whose records the static data files name.</summary>
    public static System.Reflection.Assembly RecordAssembly => typeof(PlayerProgress).Assembly;

    public static void Register(EngineRuntime runtime)
    {
        GameLayers.Register();
        CodeBase.UI.Elements.UiSprites.Lookup = name => Icons.GameIcons.TryGet(name, out var sprite) ? sprite : null;
        AudioClips.Resolver = name => SoundLibrary.TryGet(name, out var clip) ? clip : null;
        CoreTemplates.Register();
        UiTemplates.Register();
        CombatTemplates.Register();
        Templates.Level.LevelTemplates.Register();
        EnemyContent.Register();
        PlaceholderTemplates.Register();
        // Last, so that a warm-up worker scanning the assembly meanwhile (ContentWarmup) is likely done with it.
        ResourceTypes.RegisterAssembly(RecordAssembly);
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
