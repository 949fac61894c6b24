using IdleAngel.Engine;

namespace IdleAngel.Game.Shell;

// Stand-in until the sound manager lands; replaced on that merge.
public sealed class SoundManager : Singleton<SoundManager>
{
    public int bgmIndex;

    public void ApplyStoredVolumes() { }

    public void MenuSound() { }

    public void UpgradeSound() { }

    public void ChangeBGM(int index) => bgmIndex = index;
}
