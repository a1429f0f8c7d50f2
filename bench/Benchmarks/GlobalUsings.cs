global using Game.Autoplay;
global using Game.Content;
global using Game.Core;
global using Game.Framework;
global using Game.Gameplay;
global using Game.Services;
