/*
 * Registers with the runtime the screen templates and one build method for each of the three scene
 * indices. Register only hands over method references, so no scene object is created there; a
 * builder does its work when it is called with a runtime. Start-up sets up the game manager, the
 * ads and the studio card, the main scene the store, sound, showroom, menus and gameplay canvas,
 * and free drive just a ground to drive on with its controls. The builders share the injected
 * configuration and content and one set of screen settings.
 */
using DrivingSchool.Game.Ads;
using DrivingSchool.Game.Content.UI;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Menus;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.AdNetworks;
using DrivingSchool.Platform.Audio;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game.Content;

/// <summary>What the two scenes hold: start-up (build index 0) and the main scene (build index 1).</summary>
internal sealed class Scenes(GameConfig config, GameContent content, AdConfig ads, AdNetworkSettings networks, RuleBook rules)
{
    public const int StartUp = 0;
    public const int Main = 1;

    /// <summary>The free-drive test ground, started with --drive.</summary>
    public const int FreeDrive = 2;

    /// <summary>
    /// Derived once, at construction, from the configuration and the lessons, so the templates, the
    /// studio card and both canvases work from the same settings.
    /// </summary>
    private readonly ScreenSettings _screens = ScreenSettings.Of(config, content.Lessons);

    public void Register(Runtime rt)
    {
        // The screens instantiated on demand are their rows' templates.
        rt.Resources.Register(GameScreens.Loading.Template(_screens));
        rt.Resources.Register(GameScreens.Objectives.Template(_screens));
        rt.Resources.Register(Dialogs.Secondary(config.SecondaryObjectiveTime));
        rt.Resources.Register(GameScreens.Confirm.Template(_screens));
        rt.Scenes.Register(StartUp, BuildStartUp);
        rt.Scenes.Register(Main, BuildMain);
        rt.Scenes.Register(FreeDrive, BuildFreeDrive);
    }

    private void BuildFreeDrive(Runtime rt)
    {
        // Free drive creates no MenuHandler to hand the environment to, as the main scene does, so
        // it is switched on here.
        content.BuildEnvironment(rt).SetActive(true);
        var ground = LevelLoader.LoadGround();
        new World.LevelBuilder(ground, content.Factory).BuildFreeDrive(rt);
        DrivingControlsLayout.Create(rt);
    }

    private void BuildStartUp(Runtime rt)
    {
        rt.CreateObject("GameManager").AddComponent<GameManager>();
        // Has to come before the AdsManager, whose set-up below takes its two clients from this
        // result.
        var clients = SimulatedAdNetworks.Attach(rt, networks, new[]
        {
            new NimbusPlacement(AdsManager.SimpleVideoPlacement, Rewarded: false),
            new NimbusPlacement(AdsManager.RewardedVideoPlacement, Rewarded: true),
        });
        rt.CreateObject("AdsManager").AddComponent<AdsManager>(a =>
        {
            a.Analytics = content.Analytics;
            a.AdmobClient = clients.Admob;
            a.NimbusClient = clients.Nimbus;
            ads.ApplyTo(a);
        });
        GameScreens.StudioCard.BuildAt(rt, _screens);
    }

    private void BuildMain(Runtime rt)
    {
        rt.CreateObject("StoreManager").AddComponent<StoreManager>(s =>
        {
            // Rewards go by position: entry i belongs to lesson i, so reordering the lessons
            // reorders this array too.
            s.RewardPerLevel = content.Lessons.Select(l => l.Reward).ToArray();
            s.CostOfProduct = config.CostOfProduct;
            s.VideoReward = config.VideoReward;
        });
        BuildSoundManager(rt);
        var showroom = content.BuildShowroom(rt);
        var environment = content.BuildEnvironment(rt);
        var controls = content.BuildDrivingControls(rt);

        rt.CreateObject("MenuHandler").AddComponent<MenuHandler>(m =>
        {
            m.MainMenuCanvas = MenuCanvas.Create(_screens);
            m.GameplayCanvas = GameplayCanvas.Create(content.LevelTemplates, _screens);
            m.CharacterSelection = showroom.Root;
            m.VCX_Canvas = controls;
            // Passes a template, not a live object: the ledger, its rule runner and its recorder
            // come into being only when the template is built.
            m.XPs_handler = Templates.XpLedger(config.Xp, rules);
            m.Environment = environment;
        });
        ToastCanvas.Create(rt);
    }

    private void BuildSoundManager(Runtime rt)
    {
        var o = rt.CreateObject("SoundManager");
        // Each call adds a child object with its own source, so the effects and the music have
        // separate channels.
        AudioSource Channel(string name, bool loop)
        {
            var child = o.CreateChild(name);
            return child.AddComponent<AudioSource>(a => a.Loop = loop);
        }
        var clips = content.Sounds;
        o.AddComponent<SoundManager>(s =>
        {
            // A name missing from the sounds gives the default value instead of throwing, so a
            // mistyped key raises no error here.
            s.ButtonSoundAudioClip = clips.GetValueOrDefault("Click");
            s.LevelCompleteClip = clips.GetValueOrDefault("LevelComplete");
            s.LevelFailClip = clips.GetValueOrDefault("LevelFail");
            s.MenuMusicClip = clips.GetValueOrDefault("MenuMusic");
            s.GameplayMusicClip = clips.GetValueOrDefault("GameplayMusic");
            s.ButtonAudioSource = Channel("Button", false);
            s.LevelCompleteAudioSource = Channel("LevelComplete", false);
            s.LevelFailAudioSource = Channel("LevelFail", false);
            // The only looping channel, and the only one for music, though there are two music
            // clips.
            s.GameMusicAudioSource = Channel("Music", true);
        });
    }
}
