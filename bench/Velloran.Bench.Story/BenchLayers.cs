/*
 * Story layers that draw textures from BenchTextures at fixed sizes, so a scene can run without
 * the game's artwork. The character slot also animates its eyes and mouth each update, taking the
 * typing state from a delegate that BenchScene sets.
 */
using Velloran.Engine;

namespace Velloran.Bench.Story;

public sealed class BenchBackground : UIBaseBackground
{
    public override Texture2D? GetResource(string path) => BenchTextures.Get(path, 720, 1560);
}

public sealed class BenchScreenEffect : UIBaseScreenEffect
{
    public override Texture2D? GetResource(string path) => BenchTextures.Get(path, 720, 1280);
}

public sealed class BenchIllustSlot : UIBaseIllustSlot
{
    public override Texture2D? GetResource(string path) => BenchTextures.Get(path, 400, 300);
}

public sealed class BenchTalk : UIBaseScript
{
    public override string GetText() => m_Data?.ENGLISH ?? "";
}

/// <summary>A character that blinks every few seconds and moves its mouth while the line types, as the game's slot does.</summary>
public sealed class BenchCharacterSlot : UIBaseCharacterSlot
{
    /// <summary>
    /// Shared by all slots and set after the talk layer exists; while null, mouths rest on their
    /// first image.
    /// </summary>
    internal static Func<bool>? IsTyping;
    private float m_Clock;

    public override Texture2D? GetResource(kIMAGE_TYPE type, string path, int code) => type switch
    {
        kIMAGE_TYPE.Body => BenchTextures.Get(path, 400, 900),
        kIMAGE_TYPE.Face => BenchTextures.Get(path, 160, 160),
        _ => BenchTextures.Get(path, 120, 40),
    };

    protected override void Update()
    {
        m_Clock += Time.deltaTime;
        if (m_IsEyesImg)
        {
            // Eyes close for the last 0.15 s of each 3 s, showing the last image; otherwise the
            // first shows.
            bool closed = m_Clock % 3f > 2.85f;
            for (int i = 0; i < m_TextureOfEyes.Length; i++)
                m_TextureOfEyes[i].enabled = closed ? i == m_TextureOfEyes.Length - 1 : i == 0;
        }
        if (m_IsActiveMouth)
        {
            // Steps ten images a second while typing: with three images, a clock of 0.25 s gives
            // index 2.
            int open = IsTyping?.Invoke() == true ? (int)(m_Clock * 10f) % m_TextureOfMouth.Length : 0;
            for (int i = 0; i < m_TextureOfMouth.Length; i++)
                m_TextureOfMouth[i].enabled = i == open;
        }
    }
}

/// <summary>Sits on the particle template: the pooled object the background shows.</summary>
public sealed class BenchParticle : VNParticleObject { }
