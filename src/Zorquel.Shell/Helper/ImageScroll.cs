using Velmar.Host;

/// <summary>
/// Gives the image on its object a material copy of its own that scrolls. The speeds are read once, on the first frame.
/// </summary>
public class ImageScroll : Component
{
    public float speedX, speedY;

    private Image? img;

    protected override void OnCreate()
    {
        img = GetComponent<Image>();
        if (img is null)
        {
            Enabled = false;
        }
    }

    protected override void OnFirstFrame()
    {
        if (img is not null)
        {
            img.Material = new Material(img.Material);
            img.Material.SetFloat("_ScrollSpeedX", speedX);
            img.Material.SetFloat("_ScrollSpeedY", speedY);
        }
    }
}
