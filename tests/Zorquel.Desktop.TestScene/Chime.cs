using Velmar.Host;

namespace Zorquel.Desktop.TestScene;

/// <summary>
/// On a button with an audio source. A click stops the sound while it plays; otherwise it turns the source off and on
/// again within the frame, which plays it from its start.
/// </summary>
internal sealed class Chime : Component
{
    protected override void OnCreate()
    {
        var sound = GetComponent<AudioSource>()!;
        GetComponent<Button>()!.Clicked += () =>
        {
            if (sound.IsPlaying)
            {
                sound.Stop();
            }
            else
            {
                sound.Enabled = false;
                sound.Enabled = true;
            }
        };
    }
}
