using Engine;
using Engine.Audio;

namespace Marvok;

/// <summary>
/// The title's music and effects by id, until the sound requests exist: one kept object with a
/// looping music source and an effect source. A missing clip is silent.
/// </summary>
public static class TitleSound
{
    static readonly ManagerSlotObject slot = new();

    sealed class ManagerSlotObject
    {
        public AudioSource? bgm, se;
        public Runtime? owner;
    }

    static (AudioSource bgm, AudioSource se) Sources()
    {
        if (slot.bgm == null || !slot.bgm.IsAlive || !ReferenceEquals(slot.owner, Runtime.Current))
        {
            var o = new SceneObject("TitleSound");
            o.KeepAcrossLoads();
            slot.bgm = o.AddComponent<AudioSource>(s => { s.PlayOnAwake = false; s.Loop = true; s.Volume = 0.5f; });
            slot.se = o.AddComponent<AudioSource>(s => s.PlayOnAwake = false);
            slot.owner = Runtime.Current;
        }
        return (slot.bgm, slot.se!);
    }

    public static void PlayBgm(string id)
    {
        var (bgm, _) = Sources();
        var clip = Resources.Load<AudioClip>("Audio/BGM/" + id);
        if (clip == null || (bgm.Clip == clip && bgm.IsPlaying)) return;
        bgm.Clip = clip;
        bgm.Play();
    }

    public static void PlaySe(string id)
    {
        var (_, se) = Sources();
        var clip = Resources.Load<AudioClip>("Audio/SE/" + id);
        if (clip != null) se.PlayOneShot(clip);
    }
}
