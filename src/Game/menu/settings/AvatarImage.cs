using System.Globalization;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;
using Quarnel.Engine.UI;

/// <summary>Shows a player's avatar portrait; an unknown avatar falls back to "00", or to "50" for a number of 50 or more.</summary>
public sealed class AvatarImage : Behaviour
{
    public const string Default = "00";
    public const string SecondDefault = "50";

    public Image? image;

    /// <summary>The portrait shown now, or null when none could be found.</summary>
    public string? Shown { get; private set; }

    public void SetAvatar(string? name)
    {
        Shown = Resolve(name);
        if (image is not null)
        {
            image.Sprite = Shown is null ? UiTextures.Circle(128) : Resources.Load<Sprite>(AvatarPortraits.Folder + Shown);
            image.Color = Color.White;
        }
    }

    /// <summary>Puts the portrait of <paramref name="avatar"/> on a plain image (plates and rows that keep their own image).</summary>
    public static void Show(Image image, string? avatar)
    {
        var shown = Resolve(avatar);
        image.Sprite = shown is null ? UiTextures.Circle(128) : Resources.Load<Sprite>(AvatarPortraits.Folder + shown);
        image.PreserveAspect = true;
        image.Color = Color.White;
    }

    /// <summary>The portrait that stands for <paramref name="name"/>: itself when it exists, else its grid's first portrait.</summary>
    public static string? Resolve(string? name)
    {
        AvatarPortraits.Register();
        if (!string.IsNullOrEmpty(name) && Resources.Load<Sprite>(AvatarPortraits.Folder + name) is not null)
        {
            return name;
        }
        var fallback = int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 50 ? SecondDefault : Default;
        return Resources.Load<Sprite>(AvatarPortraits.Folder + fallback) is not null ? fallback : null;
    }

    /// <summary>An avatar picture filling <paramref name="rect"/> (no raycasts).</summary>
    public static AvatarImage Add(RectTransform rect)
    {
        var image = rect.GameObject.GetComponent<Image>() ?? rect.GameObject.AddComponent<Image>();
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        var avatar = rect.GameObject.AddComponent<AvatarImage>();
        avatar.image = image;
        return avatar;
    }
}
