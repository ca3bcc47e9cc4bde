/// <summary>The click of the garage and body-shop buttons (silent when no audio manager runs).</summary>
public static class MenuSounds
{
    public static void Click()
    {
        if (AudioManager.HasInstance)
        {
            AudioManager.PlayClick();
        }
    }
}
