global using System.Numerics;
global using Engine;
global using Engine.Physics;
global using Engine.Rendering;
global using Engine.Routines;
global using Engine.Scenes;
global using Engine.Tweening;
global using Engine.UI;
