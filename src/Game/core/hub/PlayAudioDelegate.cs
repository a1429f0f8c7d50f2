using Engine.Audio;

public delegate AudioSource? PlayAudioDelegate(AudioType type, bool returnToPool, Transform? parent);
