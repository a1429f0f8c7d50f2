using Engine.Audio;

namespace Game.Core;

public delegate AudioSource? PlayAudioDelegate(AudioType type, bool returnToPool, Transform? parent);
