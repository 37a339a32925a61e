using System.Numerics;
using DrivingSchool.Game.Content.UI;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Menus;
using DrivingSchool.Platform.AdNetworks;
using DrivingSchool.Platform.Audio;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game.Content;

/// <summary>Everything the scenes are built from: sounds, levels, the showroom, the world and the controls.</summary>
internal sealed class GameContent
{
    private readonly GameConfig _config;
    private Template[]? _levels;

    public GameContent(GameConfig config, IReadOnlyDictionary<string, AudioClip> sounds, AnalyticsClient analytics)
    {
        _config = config;
        Sounds = sounds;
        Analytics = analytics;
    }

    public IReadOnlyDictionary<string, AudioClip> Sounds { get; }
    public AnalyticsClient Analytics { get; }

    /// <summary>One template per level, by level index.</summary>
    public Template[] LevelTemplates() => _levels ??= Enumerable.Range(0, _config.LevelCount).Select(PlainLevel).ToArray();

    private static Template PlainLevel(int index) => new($"Level {index + 1}", rt =>
    {
        var root = rt.CreateObject($"Level {index + 1}");
        root.AddComponent<LevelManager>(l =>
        {
            l.PrimaryObjectives = "Drive carefully and park in the bay.";
            l.TargetXps = 50;
            l.SpeedLimit = 50;
        });
        return root;
    });

    public (SceneObject Root, SelectedCharacterTraits Traits) BuildShowroom(Runtime rt)
    {
        var root = rt.CreateObject("Showroom");
        var camera = root.CreateChild("SelectionCamera", new Vector3(0, 2.2f, -6.5f));
        camera.AddComponent<Camera>(c => c.Priority = 10);
        camera.SetActive(false);
        var records = _config.CostOfProduct.Select((_, i) =>
        {
            var model = root.CreateChild($"Vehicle {i}");
            model.SetActive(i == 0);
            return new CharacterAttributes { CharacterName = $"Vehicle {i + 1}", CharacterObjectReference = model };
        }).ToArray();
        var traits = rt.CreateObject("SelectedCharacterTraits").AddComponent<SelectedCharacterTraits>(t =>
        {
            t._CharacterAttributes = records;
            t.SelectionCamera = camera;
        });
        root.SetActive(false);
        return (root, traits);
    }

    public SceneObject BuildEnvironment(Runtime rt)
    {
        var env = rt.CreateObject("Environment");
        env.SetActive(false);
        return env;
    }

    public SceneObject BuildDrivingControls(Runtime rt)
    {
        var canvas = UiKit.Canvas(rt, "VCX_Canvas", sortOrder: 5);
        canvas.AddComponent<DrivingControls>();
        canvas.SetActive(false);
        return canvas;
    }
}
