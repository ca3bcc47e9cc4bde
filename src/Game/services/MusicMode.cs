/// <summary>Which music the audio manager plays.</summary>
public enum MusicMode
{
    Silence = 0,
    Menu = 1,
    Gameplay = 2,
}
