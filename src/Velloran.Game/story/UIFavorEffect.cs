/*
 * Plays a short card for a favour gain and then removes itself. UpdateUI sets the face and name,
 * takes the start and end of the bar from GetGauge and the spark rate from GetParticleRate, and
 * starts the clock. Update then moves the bar by the share of m_ParticlePlayTime that has passed
 * and pops the layer once that time is over. Until UpdateUI has run, m_IsPlaying is false and
 * Update does nothing.
 */
using Velloran.Engine;

namespace Velloran;

/// <summary>A favour gain shown as a filling gauge under the character's face, with sparks by its size; it closes by itself.</summary>
public partial class UIFavorEffect : SLayer
{
    public const int kSMALL_FAVOR_PARTICLE_COUNT = 3;
    public const int kMIDDLE_FAVOR_PARTICLE_COUNT = 8;
    public const int kLARGE_FAVOR_PARTICLE_COUNT = 15;
    /// <summary>
    /// The bar shows 0.05 even for no favour, so shares are squeezed into the remaining 0.95.
    /// </summary>
    public const float kGAUGE_MIN_VALUE = 0.05f;
    public const int kSTRING_ALL_FAVOR_BUNDLE_INDEX = 2016;

    public UISprite? m_SpriteOfGauge;
    public UISprite? m_SpriteOfFace;
    public UILabel? m_LabelCharacterName;
    public ParticleEmitter? m_Particle;
    public int m_CharacterIndex;
    public float m_StartGaugeAmount;
    public float m_EndGaugeAmount;
    public float m_ParticlePlayTime = 1f;
    public float m_Time;
    private bool m_IsPlaying;

    public override void Initialization()
    {
        base.Initialization();
        // Escape is switched off; Update closes the card by time.
        IsEscapeEvent = false;
    }

    public void UpdateUI(int characterIndex, int addFavorValue)
    {
        SoundManager.Instance.PlayEffect(kSFX.CHOICE_SUCCESS);
        m_CharacterIndex = characterIndex;
        // The room faces live in the face-chip atlas; the card's sprite is made without one.
        SpriteManager.Instance.UpdateAtlas(m_SpriteOfFace, SpriteManager.kFACE_CHIP_ATLAS_NAME);
        SpriteManager.Instance.UpdateRoomFace(m_SpriteOfFace, characterIndex);
        if (m_SpriteOfFace is not null) m_SpriteOfFace.enabled = m_SpriteOfFace.isValid;
        if (m_LabelCharacterName is not null)
            m_LabelCharacterName.text = TextManager.Instance.GetBundleText(characterIndex == (int)kCHARACTER.Player ? kSTRING_ALL_FAVOR_BUNDLE_INDEX : characterIndex);
        (m_StartGaugeAmount, m_EndGaugeAmount) = GetGauge(characterIndex, addFavorValue);
        int rate = GetParticleRate(addFavorValue);
        if (m_Particle is not null)
        {
            m_Particle.emissionRate = rate;
            // The clock follows the emitter's duration, so the bar fills for as long as sparks are
            // emitted.
            m_ParticlePlayTime = m_Particle.duration;
            m_Particle.Play();
        }
        if (m_SpriteOfGauge is not null) m_SpriteOfGauge.fillAmount = m_StartGaugeAmount;
        m_Time = 0f;
        m_IsPlaying = true;
    }

    /// <summary>Where the bar starts and ends: the real share of the maximum for characters 2 to 5, a share by the size of the gain for anyone else.</summary>
    public static (float start, float end) GetGauge(int characterIndex, int add)
    {
        if (characterIndex is >= 2 and <= 5)
        {
            float max = TableManager.Instance.GetMaxFavor(characterIndex);
            float favor = DataManager.Instance.GetFavor(characterIndex);
            // A maximum of zero or less gives no usable share, so the bar sweeps its full length.
            if (max <= 0f) return (kGAUGE_MIN_VALUE, 1f);
            // With 50 of 100 and a gain of 10 the bar runs from 0.05 + 0.5 * 0.95 = 0.525 to 0.05
            // + 0.6 * 0.95 = 0.62. The gain is added to the stored favour, so these figures hold
            // while it is not yet stored.
            return (kGAUGE_MIN_VALUE + favor / max * (1f - kGAUGE_MIN_VALUE),
                    kGAUGE_MIN_VALUE + (favor + add) / max * (1f - kGAUGE_MIN_VALUE));
        }
        var tables = TableManager.Instance;
        // Small and middle gains give 3/15 = 0.2 and 8/15, so a small one ends at 0.05 + 0.95 *
        // 0.2 = 0.24. The limits are those of GetParticleRate; change both together, or bar and
        // sparks will disagree about the size of a gain.
        float share = add <= tables.GetValue(Constants.kVALUE_FAVOR_SMALL) ? kSMALL_FAVOR_PARTICLE_COUNT / 15f
            : add <= tables.GetValue(Constants.kVALUE_FAVOR_MIDDLE) ? kMIDDLE_FAVOR_PARTICLE_COUNT / 15f
            : 1f;
        return (kGAUGE_MIN_VALUE, kGAUGE_MIN_VALUE + (1f - kGAUGE_MIN_VALUE) * share);
    }

    public static int GetParticleRate(int add)
    {
        var tables = TableManager.Instance;
        if (add <= tables.GetValue(Constants.kVALUE_FAVOR_SMALL)) return kSMALL_FAVOR_PARTICLE_COUNT;
        if (add <= tables.GetValue(Constants.kVALUE_FAVOR_MIDDLE)) return kMIDDLE_FAVOR_PARTICLE_COUNT;
        return kLARGE_FAVOR_PARTICLE_COUNT;
    }

    protected override void Update()
    {
        if (!m_IsPlaying) return;
        m_Time += Time.deltaTime;
        if (m_Time <= m_ParticlePlayTime)
        {
            float t = m_ParticlePlayTime > 0f ? Math.Clamp(m_Time / m_ParticlePlayTime, 0f, 1f) : 1f;
            if (m_SpriteOfGauge is not null) m_SpriteOfGauge.fillAmount = m_StartGaugeAmount + t * (m_EndGaugeAmount - m_StartGaugeAmount);
            return;
        }
        // Cleared before the pop, so a further Update cannot pop twice.
        m_IsPlaying = false;
        GameManager.Instance.Pop<UIFavorEffect>();
    }
}
