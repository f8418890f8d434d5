using System.Numerics;
using Brasshelm.Game.Audio;
using Brasshelm.Platform;
using Brasshelm.Platform.Audio;

namespace Brasshelm.Game.Frontend;

/// <summary>
/// The pop-in of a panel: each time it appears it starts at <see cref="initial_scale_factor"/> and
/// grows to <see cref="final_scale_factor"/> along <see cref="curve"/>, optionally timed by a sound;
/// when done it shows the objects of <see cref="next_obj"/>.
/// </summary>
public class popup_scaling : Script
{
    /// <summary>Share of the way to the final scale taken each frame, by progress 0 … 1.</summary>
    public Func<float, float> curve = t => t;
    public float speed = 1f;
    public float incrementStep;
    public bool QuickSlideOnEnable = true;
    public bool first_time = true;
    public List<SceneObject?> next_obj = new();
    public bool once;
    public float initial_scale_factor = 0.6f;
    public float final_scale_factor = 1f;
    public bool is_sound_depended;
    public AudioClip? hit_sound;
    public float sound_time;
    public Template? sound_end_effect;
    public float instantiate_z_pos = -22f;

    // Carried for the scene's sake; nothing reads them.
    public Vector3 targetToReach, currentPosition;
    public SceneObject? thisTransform;
    public Vector3 quickSlideDistance = new(-200, 0, 0);
    public Vector3 start_scale, final_scale;
    public AudioSource? sound_player;

    protected override void OnEnable()
    {
        // shown for the first time in the middle of a frame, it is drawn before its Start: small already
        if (!HasStarted)
        {
            if (QuickSlideOnEnable) Obj.LocalScale = new Vector3(initial_scale_factor);
            return;
        }
        once = false;
        foreach (var o in next_obj) o?.SetActive(false);
        Begin();
    }

    protected override void Start()
    {
        first_time = false;
        once = false;
        foreach (var o in next_obj) o?.SetActive(false);
        Begin();
    }

    private void Begin()
    {
        if (!QuickSlideOnEnable) return;
        Obj.LocalScale = new Vector3(initial_scale_factor);
        incrementStep = 0f;
        if (is_sound_depended && !GameManager1.isSoundMute && hit_sound != null)
        {
            (sound_player ?? GetScript<AudioSource>())?.PlayOneShot(hit_sound, 1f);
            sound_time = hit_sound.Length;
        }
    }

    protected override void Update()
    {
        if (incrementStep >= 1f)
        {
            if (!once)
            {
                once = true;
                foreach (var o in next_obj) o?.SetActive(true);
            }
            // the blend only nears the final scale; with long frames it ends short, so it lands there
            if (QuickSlideOnEnable) Obj.LocalScale = new Vector3(final_scale_factor);
            return;
        }
        if (Clock.TimeScale <= 0.1f)
        {
            // a paused game has no frame time: step by frames instead
            incrementStep += 0.03f;
            Blend();
        }
        Blend();
        // a sound-timed pop-in without a sound length is timed by speed, so it still ends
        if (is_sound_depended && sound_time > 0)
        {
            incrementStep += Clock.DeltaTime / sound_time;
            if (incrementStep >= 0.3f && !once)
            {
                once = true;
                if (sound_end_effect != null)
                    Instantiate(sound_end_effect, new Vector3(Obj.Position.X, Obj.Position.Y, instantiate_z_pos), Quaternion.Identity);
            }
        }
        else incrementStep += speed * Clock.DeltaTime;
    }

    private void Blend()
    {
        float s = Obj.LocalScale.X;
        float k = Math.Clamp(curve(Math.Clamp(incrementStep, 0f, 1f)), 0f, 1f);
        Obj.LocalScale = new Vector3(s + (final_scale_factor - s) * k);
    }
}
