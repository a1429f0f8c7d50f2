/*
 * Declares the signature behind ActionManager.GetAudioSource; the returned source may be null.
 */
using Engine.Audio;

namespace Game.Core;

using Game.Framework;

public delegate AudioSource? GetAudioDelegate(AudioType type, bool playOnAwake, Transform? parent, bool returnPoolOnComplete);
