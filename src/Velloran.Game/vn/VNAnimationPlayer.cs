using Velloran.Engine;

namespace Velloran;

/// <summary>The screen effect's flash on the engine's animation component, with the clip set on the template.</summary>
public sealed class VNAnimationPlayer : IVNAnimationPlayer
{
    private readonly Animation m_Animation;
    private readonly AnimationClip m_Clip;

    public VNAnimationPlayer(Animation animation, AnimationClip clip)
    {
        m_Animation = animation;
        m_Clip = clip;
    }

    public bool HasClip(string name) => m_Animation.GetClip(name) is not null;

    public void AddClip(string name) => m_Animation.AddClip(m_Clip, name);

    public void Play(string name) => m_Animation.Play(name);

    public bool IsPlaying => m_Animation.isPlaying;

    public void JumpToEnd()
    {
        var state = m_Animation.GetStateAt(0);
        if (state is not null)
            state.time = state.length;
    }
}
