using Engine.Audio;

public delegate AudioSource? GetAudioDelegate(AudioType type, bool playOnAwake, Transform? parent, bool returnPoolOnComplete);
