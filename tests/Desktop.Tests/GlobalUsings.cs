global using Game.Autoplay;
global using Game.Content;
