using Velloran.Engine;
using Velloran.Game.Tests.Core;

namespace Velloran.Game.Tests.Story;

/// <summary>A stage figure blinks with the lids drawn for the face it shows.</summary>
public sealed class CharacterBlinkFramesTests : CoreFixture
{
    /// <summary>A slot that hands out a blank picture for every path and remembers which it was asked for.</summary>
    private sealed class RecordingSlot : UIBaseCharacterSlot
    {
        public readonly List<string> Paths = new();

        public override Texture2D? GetResource(kIMAGE_TYPE type, string path, int code)
        {
            Paths.Add(path);
            return new Texture2D(4, 4);
        }
    }

    [Theory]
    [InlineData(0, "eyes_")]
    [InlineData(5, "eyes_")]
    [InlineData(6, "eyes_1_")]
    [InlineData(11, "eyes_1_")]
    public void Each_face_set_loads_its_own_blink_frames(int face, string prefix)
    {
        var go = new GameObject("Slot");
        RecordingSlot slot;
        using (World.BeginBuild())
        {
            slot = go.AddComponent<RecordingSlot>();
            slot.m_IsEyesDirection = true;
            slot.m_TextureOfEyes = new[] { new GameObject("Eye1", go.transform).AddComponent<UITexture>(), new GameObject("Eye2", go.transform).AddComponent<UITexture>() };
        }

        slot.UpdateUI(new VNCharacterData { CODE = 6, BODY = 0, FACE = face, MOUTH = true }, 0);
        var folder = string.Format(System.Globalization.CultureInfo.InvariantCulture, UIBaseCharacterSlot.kBUNDLE_PATH, 6);
        Assert.Contains(folder + prefix + "1", slot.Paths);
        Assert.Contains(folder + prefix + "2", slot.Paths);
        Assert.True(slot.IsEyesImg);
        GameObject.DestroyImmediate(go);
    }
}
