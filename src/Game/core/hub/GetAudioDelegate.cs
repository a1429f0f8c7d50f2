using Engine.Audio;

namespace Game.Core;

public delegate AudioSource? GetAudioDelegate(AudioType type, bool playOnAwake, Transform? parent, bool returnPoolOnComplete);
