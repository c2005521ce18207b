using System.Numerics;
using LaserDuel.Engine.Audio;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Settings;
using LaserDuel.Tests.Game.Shell;

namespace LaserDuel.Tests.Game.Settings;

/// <summary>The settings screen driven by pointer, keys and pad, as a player would.</summary>
[Collection("CurValues")]
public sealed class SettingsSceneTests
{
    const float Dt = 1f / 60f;

    static SceneHost Screen(GameSettings settings)
    {
        var host = ShellHost.Game(5, out _, settings: settings);
        host.Frames(30, Dt);
        return host;
    }

    static void Drag(SceneHost host, GameObject widget, float from, float to)
    {
        for (int i = 0; i <= 6; i++)
        {
            float f = from + (to - from) * i / 6f;
            host.Input.SetPointer(0, widget.ScreenPoint(new Vector2(f, 0.5f)), true);
            host.Step(Dt);
        }
        host.Input.SetPointer(0, widget.ScreenPoint(new Vector2(to, 0.5f)), false);
        host.Step(Dt);
    }

    [Theory]
    [InlineData(1f, 0.5f, 50)]
    [InlineData(0.5f, 0f, 0)]
    [InlineData(0.2f, 1.3f, 100)]
    public void DraggingTheMusicSliderSetsTheVolumeAndTheMixersGainOnly(float from, float to, int percent)
    {
        var settings = new GameSettings();
        var host = Screen(settings);
        var track = host.Object("Music Volume").Transform.Find("Slider").Find("Track").GameObject;
        Drag(host, track, from, to);
        Assert.Equal(percent, settings.MusicVolume);
        Assert.Equal(GameSettings.Gain(percent), host.Audio.Gain(AudioBus.Music), 5);
        Assert.Equal(1f, host.Audio.Gain(AudioBus.Effects));
        Assert.Equal(percent + " %", host.Object("Music Volume").Transform.Find("Value").GameObject.GetComponent<Text>().Content);
    }
}
