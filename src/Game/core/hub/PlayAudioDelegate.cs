/*
 * Declares the signature behind ActionManager.PlayAudio; the returned source may be null.
 */
using Engine.Audio;

namespace Game.Core;

using Game.Framework;

public delegate AudioSource? PlayAudioDelegate(AudioType type, bool returnToPool, Transform? parent);
