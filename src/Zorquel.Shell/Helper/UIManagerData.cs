using Velmar.Host;

/// <summary>The scene references that the game's UI manager reads. The shell does nothing with them.</summary>
public class UIManagerData : Component
{
    public Transform? normal;
    public Transform? popup;
    public SceneObject? mask;
    public RawImage? mapBlurImage;
    public RawImage? uiBlurImage;
    public Transform? groot;
    public EventSystem? es;
    public Camera? uiCamera;
    public Sprite? transparentSprite;
    public SceneObject? block;
    public Transform? notch;
    public bool showDebug;
}
