using Scripting;
using VantorLib.Effects;

namespace Quellar;

/// <summary>An effect instance with battle data: where it binds, how it deals damage, its sounds and its hit test.</summary>
public class EffectBase : EffectDict
{
    public string? luaClassName;
    public string? bindPoint;
    public bool bind;
    public bool inhRotation;
    public bool breakable;
    public float lifeTime = -1f;
    public float damageRate = 1f;
    public float fire_damage_rate;
    public float ice_damage_rate;
    public float electric_damage_rate;
    public bool autoplayOnChara = true;
    public int order;
    public int zOrder;
    public float fadeOutDelay;
    public List<float> extras = new();
    public List<EffectBase> extraEffects = new();
    public AudioPlayer? audioPlayer;
    public List<AudioPlayer> subAudioPlayers = new();
    public Hitter? hitter;

    /// <summary>The script's object bound to this effect; a clone starts without one.</summary>
    [NonSerialized]
    public LuaTable? self;

    public DamageCaculateFlow damageFlow = new();
    public bool fixRotation = true;

    /// <summary>Plays <see cref="audioPlayer"/> when it is set; the sub-players are the scripts' to play.</summary>
    public void PlaySE()
    {
        if (audioPlayer is not null && audioPlayer.IsAlive)
            audioPlayer.Play();
    }
}
