using Velloran.Engine;

namespace Velloran;

/// <summary>
/// One character on stage as the game draws it: the face blended into the body (soft edges
/// kept), eyes that blink at random, a mouth that moves while the character's line types,
/// and an emotion mark above the head.
/// </summary>
public partial class UICharacterSlot : UIBaseCharacterSlot
{
    /// <summary>Faces up to this number have eyes that blink; higher ones are drawn with their eyes fixed.</summary>
    public const int kEYE_ANIMATION_MAX_FACE_INDEX = 89;

    private static readonly Random s_Random = new();

    public GameObject? m_RootOfEmotion;
    public UISprite?[] m_SpritesOfEmotion = Array.Empty<UISprite?>();
    public Animation? m_AnimationOfEyes;
    public Animation? m_AnimationOfMouth;
    public float m_DelayForEyes = 1f;

    public override void UpdateUI(VNCharacterData data, int depth)
    {
        base.UpdateUI(data, depth);
        ApplyDepth(depth);
        m_RootOfMouth?.SetActive(m_IsActiveMouth);
        m_RootOfEyes?.SetActive(m_IsEyesImg && data.FACE <= kEYE_ANIMATION_MAX_FACE_INDEX);
        if (data.EMOTION != 0)
        {
            SpriteManager.Instance.UpdateEmotion(m_SpritesOfEmotion, data.EMOTION);
            m_RootOfEmotion?.SetActive(true);
        }
        else
        {
            m_RootOfEmotion?.SetActive(false);
        }
    }

    // Two characters in one row stack in list order: each slot's widgets lie above the one before.
    private void ApplyDepth(int depth)
    {
        int d = depth * 4;
        if (m_TextureOfBody is not null) m_TextureOfBody.depth = d;
        foreach (var eye in m_TextureOfEyes) if (eye is not null) eye.depth = d + 1;
        foreach (var mouth in m_TextureOfMouth) if (mouth is not null) mouth.depth = d + 1;
        foreach (var sprite in m_SpritesOfEmotion) if (sprite is not null) sprite.depth = d + 2;
    }

    /// <summary>Blends the face picture into the body at the face position; a missing face leaves the body (or redraws the plain one for face 0).</summary>
    public override void UpdateFace()
    {
        if (m_Data is null) return;
        if (!TryGetFacePosition(out var position)) return;
        if (m_WidgetOfFace is not null) m_WidgetOfFace.transform.localPosition = new System.Numerics.Vector3(position.X, position.Y, 0f);
        string folder = string.Format(System.Globalization.CultureInfo.InvariantCulture, kBUNDLE_PATH, m_Data.CODE);
        var faceName = GetImageFileName(kIMAGE_TYPE.Face, kIMAGE_FACE_NAME, m_Data.FACE);
        var face = GetResource(kIMAGE_TYPE.Face, folder + faceName, m_Data.CODE);
        if (face is null)
        {
            if (m_Data.FACE == 0) UpdateBody();
            return;
        }
        var bodyName = GetImageFileName(kIMAGE_TYPE.Body, kIMAGE_BODY_NAME, m_Data.BODY);
        var body = m_TextureOfBody?.mainTexture is { } shown && shown.name == bodyName
            ? shown
            : GetResource(kIMAGE_TYPE.Body, folder + bodyName, m_Data.CODE);
        if (body is null || m_TextureOfBody is null) return;
        var combined = Combine(body, face, (int)position.X, (int)position.Y);
        if (combined is null) return;
        combined.name = bodyName + "+" + faceName;
        m_TextureOfBody.mainTexture = combined;
    }

    /// <summary>
    /// The body with the face blended in: rows count from the bottom; the face's centre lands
    /// px right of the body's centre line and py from its top edge; face column 0 is not copied.
    /// </summary>
    public static Texture2D? Combine(Texture2D body, Texture2D face, int px, int py)
    {
        if (body.Pixels is null || face.Pixels is null)
        {
            EngineLog.WarningOnce("story:combine:" + body.name + "+" + face.name, $"Character pictures {body.name} and {face.name} cannot be read pixel by pixel; the face is not drawn");
            return null;
        }
        int bw = body.width, bh = body.height, w = face.width, h = face.height;
        var pixels = (byte[])body.Pixels.Clone();
        var src = face.Pixels;
        int offX = (int)MathF.Ceiling((bw - w) * 0.5f);
        int offY = (int)MathF.Ceiling(bh - h * 0.5f);
        int parity = (h + bh) % 2;
        for (int i = 1; i < w; i++)
        {
            int x = offX + px + i;
            if (x < 0 || x >= bw) continue;
            for (int j = 0; j < h; j++)
            {
                int y = offY + parity + py + j;
                if (y < 0 || y >= bh) continue;
                // Stored rows run from the top; j and y count from the bottom.
                int s = ((h - 1 - j) * w + i) * 4;
                int d = ((bh - 1 - y) * bw + x) * 4;
                Blend(pixels, d, src, s);
            }
        }
        // Drawn, never read back: the window may let its pixels go once they are on the GPU.
        return new Texture2D(bw, bh, pixels);
    }

    /// <summary>Blends the added pixel over the main one by the added alpha; the result is fully opaque or fully clear.</summary>
    public static void Blend(byte[] main, int m, byte[] add, int a)
    {
        byte mainAlpha = main[m + 3], addAlpha = add[a + 3];
        if (mainAlpha == 0)
        {
            main[m] = add[a]; main[m + 1] = add[a + 1]; main[m + 2] = add[a + 2]; main[m + 3] = add[a + 3];
            return;
        }
        if (addAlpha == 0) return;
        float t = addAlpha / 255f;
        for (int c = 0; c < 3; c++)
            main[m + c] = (byte)MathF.Round(main[m + c] + (add[a + c] - main[m + c]) * t);
        float alpha = mainAlpha + (addAlpha - mainAlpha) * t;
        main[m + 3] = alpha != 0f ? (byte)255 : (byte)0;
    }

    protected override void Update()
    {
        if (m_Data is null) return;
        if (m_AnimationOfEyes is not null && m_RootOfEyes is not null && m_RootOfEyes.activeInHierarchy && !m_AnimationOfEyes.isPlaying)
        {
            m_DelayForEyes -= Time.deltaTime;
            if (m_DelayForEyes < 0f)
            {
                m_DelayForEyes = 0.1f + (float)s_Random.NextDouble() * 0.9f;
                m_AnimationOfEyes.Play();
            }
        }
        if (m_RootOfMouth is null || !m_IsActiveMouth) return;
        bool typing = StoryManager.HasInstance && StoryManager.Instance.GetIsScriptDirection() && IsSpeaking();
        if (!typing)
        {
            if (m_RootOfMouth.activeSelf) m_RootOfMouth.SetActive(false);
            return;
        }
        if (m_AnimationOfMouth is not null && !m_AnimationOfMouth.isPlaying)
        {
            m_RootOfMouth.SetActive(true);
            m_AnimationOfMouth.Play();
        }
    }

    // Only the character whose line is typing moves its mouth; with nobody of that code on stage, nobody does.
    private bool IsSpeaking()
        => GameManager.Instance.GetObject<UICharacter>() is not { } layer || layer.SpeakerCode == m_Data?.CODE;

    public override void DisposeObject()
    {
        m_DelayForEyes = 1f;
        m_AnimationOfEyes?.Stop();
        m_AnimationOfMouth?.Stop();
        m_RootOfEmotion?.SetActive(false);
        base.DisposeObject();
    }
}
